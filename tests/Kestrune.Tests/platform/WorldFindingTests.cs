/*
 * Checks the world's lookups by type against a plain walk over all components. Walk is the
 * reference answer, and AssertSameAsWalk compares it with the lookups for an abstract base, a
 * concrete class, a sealed class and an interface. A seeded random test changes the world and
 * compares after each change and each frame, while two smaller tests pin down classes first seen
 * after a lookup and the moment at which destroyed things stop being found.
 */
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform;

public class WorldFindingTests
{
    private interface IMarked { }

    private abstract class Piece : Component { }

    /// <summary>
    /// Belongs to both families, so it must turn up in lookups for the base class and for the
    /// interface.
    /// </summary>
    private sealed class RoundPiece : Piece, IMarked { }

    private sealed class SquarePiece : Piece { }

    private class Plain : Component, IMarked { }

    private sealed class PlainChild : Plain { }

    /// <summary>What a walk over every component of the world, in creation order, finds.</summary>
    private static List<T> Walk<T>(World world, bool enabledToo) where T : class
    {
        var all = new List<Component>();
        foreach (var o in world.Objects)
            foreach (var c in o.Components) all.Add(c);
        // Walking object by object gives the wrong order once an old object gains a new component,
        // so the list is sorted by the components' own serials.
        all.Sort((a, b) => a.serial.CompareTo(b.serial));
        var found = new List<T>();
        // Components on inactive objects are left out in both modes; enabledToo additionally
        // leaves out disabled components, matching ForEachActive but not the Find lookups.
        foreach (var c in all)
            if (c is T t && !c.destroyed && c.gameObject.activeInHierarchy && (!enabledToo || c.enabled)) found.Add(t);
        return found;
    }

    /// <summary>
    /// Compares content and order for the list lookups, and the first match for the single ones,
    /// where an empty walk must go with a null result.
    /// </summary>
    private static void AssertSameAsWalk(World world)
    {
        var pieces = new List<Piece>();
        world.FindObjectsOfType(pieces);
        Assert.Equal(Walk<Piece>(world, false), pieces);
        Assert.Same(Walk<Piece>(world, false).FirstOrDefault(), world.FindObjectOfType<Piece>());
        Assert.Same(Walk<Plain>(world, false).FirstOrDefault(), world.FindObjectOfType<Plain>());
        var squares = new List<SquarePiece>();
        world.FindObjectsOfType(squares);
        Assert.Equal(Walk<SquarePiece>(world, false), squares);
        var marked = new List<IMarked>();
        world.ForEachActive(marked);
        Assert.Equal(Walk<IMarked>(world, true), marked);
        var plains = new List<Plain>();
        world.ForEachActive(plains);
        Assert.Equal(Walk<Plain>(world, true), plains);
    }

    private static Component AddRandom(GameObject o, Random rng) => rng.Next(4) switch
    {
        0 => o.AddComponent<RoundPiece>(),
        1 => o.AddComponent<SquarePiece>(),
        2 => o.AddComponent<Plain>(),
        _ => o.AddComponent<PlainChild>(),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Lookups_by_type_find_what_a_walk_over_every_component_finds_in_creation_order(int seed)
    {
        // The same seed drives the choices, so a failing case can be repeated exactly.
        var rng = new Random(seed);
        var world = new World(seed);
        var runner = new HeadlessRunner(world);
        var objects = new List<GameObject>();
        for (int frame = 0; frame < 60; frame++)
        {
            for (int step = 0; step < 8; step++)
            {
                int what = rng.Next(10);
                var live = objects.Where(o => !o.IsDestroyed).ToList();
                var some = live.Count > 0 ? live[rng.Next(live.Count)] : null;
                // Draws 8 and 9, and draws whose guard fails because no object or component is
                // there to pick, change nothing, so the lookups are then repeated on an unchanged
                // world.
                switch (what)
                {
                    case 0 or 1 or 2:
                        // a new object, sometimes under another one, with one or two components of mixed classes
                        var o = world.CreateObject($"o{frame}.{step}", some != null && rng.Next(2) == 0 ? some.transform : null);
                        AddRandom(o, rng);
                        if (rng.Next(2) == 0) AddRandom(o, rng);
                        objects.Add(o);
                        break;
                    case 3 when some != null:
                        AddRandom(some, rng); // a component of an old object: newer than objects made after it
                        break;
                    case 4 when some != null:
                        some.SetActive(!some.ActiveSelf);
                        break;
                    case 5 when some != null && some.Components.Count > 0:
                        var c = some.Components[rng.Next(some.Components.Count)];
                        c.enabled = !c.enabled;
                        break;
                    case 6 when some != null:
                        GameObject.Destroy(some);
                        break;
                    case 7 when some != null && some.Components.Count > 0:
                        Component.Destroy(some.Components[rng.Next(some.Components.Count)]);
                        break;
                }
                // Checking inside the frame covers objects already asked to be destroyed but not
                // yet removed; the check after the frame covers their removal.
                AssertSameAsWalk(world);
            }
            runner.Frame();
            AssertSameAsWalk(world);
        }
        // Guards against an empty proof: with hardly any objects left, the comparisons would have
        // matched on nearly empty lists.
        Assert.True(objects.Count(o => !o.IsDestroyed) > 5, "the run should leave some objects alive");
    }

    [Fact]
    public void A_class_first_made_after_a_lookup_is_found_by_the_next_lookup()
    {
        var world = new World(1);
        var pieces = new List<Piece>();
        // This lookup runs before any piece exists, so an answer remembered from it must not hide
        // the classes that first appear below.
        world.FindObjectsOfType(pieces);
        Assert.Empty(pieces);
        var square = world.CreateObject("s").AddComponent<SquarePiece>();
        world.FindObjectsOfType(pieces);
        Assert.Equal(new Piece[] { square }, pieces);
        var round = world.CreateObject("r").AddComponent<RoundPiece>();
        // Emptied so that the list holds only what the next lookup puts in.
        pieces.Clear();
        world.FindObjectsOfType(pieces);
        Assert.Equal(new Piece[] { square, round }, pieces);
        Assert.Same(square, world.FindObjectOfType<Piece>());
    }

    [Fact]
    public void An_object_destroyed_is_found_until_the_end_of_the_frame_a_component_destroyed_at_once_is_not()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var a = world.CreateObject("a").AddComponent<Plain>();
        var b = world.CreateObject("b").AddComponent<Plain>();
        GameObject.Destroy(a.gameObject);
        // objects go at the end of the frame
        Assert.Same(a, world.FindObjectOfType<Plain>());
        runner.Frame();
        Assert.Same(b, world.FindObjectOfType<Plain>());
        var found = new List<Plain>();
        world.FindObjectsOfType(found);
        Assert.Equal(new[] { b }, found);
        // No frame runs between this call and the lookup, so the component has to disappear
        // immediately, unlike the object above.
        Component.Destroy(b);
        Assert.Null(world.FindObjectOfType<Plain>());
    }
}
