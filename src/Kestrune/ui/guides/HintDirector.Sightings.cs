/*
 * Supplies the words of each hint and spots the things that call for one during level play. Update
 * runs Scan while no hint is current, at most once per ScanInterval. Scan goes through chain
 * balls, the loaded ball, items, gems, the flower turret and cannon marks, and hands each kind it
 * finds to Ask, directly or through AskAt. Ask takes its text from Message and adds to the shared
 * queue, from which Update shows the first request that is due, so the order of the looks here is
 * also the order of hints found in the same scan.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.UI.Guides;

public sealed partial class HintDirector
{
    /// <summary>
    /// Both lists are kept between scans and cleared before each fill, so a scan makes no new ones.
    /// Their contents mean nothing outside Scan.
    /// </summary>
    private readonly List<Item> itemsSeen = new();
    private readonly List<ItemGem> gemsSeen = new();

    /// <summary>What each hint says.</summary>
    public static string Message(Guide.Type type) => type switch
    {
        Guide.Type.AimAndFire => "Aim with the mouse and click to fire.\nThree or more balls of a colour explode!",
        Guide.Type.SwitchBalls => "Click the cannon (or right-click, or Space)\nto swap the ball to fire with the next one.",
        Guide.Type.TipSwitchBalls => "Tip: when the next ball fits better,\nswap it in first (right-click or Space).",
        Guide.Type.TipSkipBall => "Tip: no good place for this ball?\nFire it into an empty part of the board to skip it.",
        Guide.Type.BeatBoss2 => "This boss only feels explosions of its colour:\nmake explosions of its colour to hit it!",
        Guide.Type.Boosters => "Boosters! Click one to use it:\nbomb rain, bomb, joker, colour ball, backward.",
        Guide.Type.BallMultiColor => "A joker ball matches every colour.",
        Guide.Type.BallHidden => "A hidden ball shows its colour\nonce a ball next to it explodes.",
        Guide.Type.BallBlack => "Black balls match only other black balls.",
        Guide.Type.BallCreature => "A creature never matches:\nclear the balls around it.",
        Guide.Type.BallIce => "Iced balls need the ice broken\nby an explosion next to them first.",
        Guide.Type.BallShield => "A shielded ball loses its shield\nto an explosion next to it.",
        Guide.Type.BallChanging => "This ball keeps changing its colour:\ncatch it with the right one.",
        Guide.Type.CannonBomb => "A bomb! It blows up the balls\naround the place it hits.",
        Guide.Type.CannonMultiColor => "A joker in the cannon matches\nwhatever it hits.",
        Guide.Type.CannonColor => "A colour ball paints the balls it hits\nin its own colour.",
        Guide.Type.ItemBackward => "Hit this item to push the chains back.",
        Guide.Type.ItemBomb => "Hit this item to load a bomb.",
        Guide.Type.ItemCoin => "Hit this item for a ruby.",
        Guide.Type.ItemColor => "Hit this item to load a colour ball.",
        Guide.Type.ItemMultiColor => "Hit this item to load two jokers.",
        Guide.Type.ItemPause => "Hit this item to stop the chains for a while.",
        Guide.Type.ItemRainBomb => "Hit this item for a rain of bombs.",
        Guide.Type.StarGem => "Hit the star gem for a ruby!",
        Guide.Type.FlowerTurret => "The flower turret fires at the chains for you.",
        Guide.Type.CannonMarks => "Click a ring (or press Tab)\nto move the cannon there.",
        Guide.Type.CannonBar => "Click the striped bar: the cannon slides\nalong it and fires straight up.",
        Guide.Type.Boss1 => "A ball-thrower! It throws balls into the chains:\nclear them before they grow.",
        Guide.Type.Boss3 => "This turret shields chain balls: an explosion\nnext to a shielded ball breaks its shield.",
        Guide.Type.Boss4 => "The fire giant: only balls you fire hurt it.\nHit it until its hearts are gone!",
        Guide.Type.Boss1plus => "The totem walker: hit its glowing spot\nwith your balls until its hearts are gone.",
        Guide.Type.BossA1 or Guide.Type.Boss6 or Guide.Type.Boss7 or Guide.Type.Boss10 => "A boss! Hit it with your balls\nuntil its hearts are gone.",
        _ => "",
    };

    /// <summary>Look for things the player sees for the first time.</summary>
    private void Scan()
    {
        if (main == null) return;
        foreach (var c in main.sphereControllers)
        {
            if (c == null || c.IsDestroyed) continue;
            var list = c.spheres;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                // A kind can be asked for only once per level play, so a ball outside the board
                // must not use up that one request: its hint would point at something the player
                // can't see.
                if (!s.isAlive || s.status != Sphere.Status.Moving || !OnBoard(s.transform.position)) continue;
                var kind = BallKind(s);
                // The first ball of a kind found becomes the target. Later balls of that kind
                // change nothing, because AskAt returns once the kind is in asked.
                if (kind is Guide.Type k) AskAt(k, s.transform);
            }
        }
        var shooter = BallShooter.instance;
        // Slot 0 holds the ball to fire next, the same slot CurrentBall reads. The type pattern
        // also rejects an empty slot.
        if (shooter != null && !shooter.IsDestroyed && shooter.slots.Length > 0 && shooter.slots[0].sphere is Sphere loaded && !loaded.IsDestroyed)
        {
            var kind = loaded.type switch
            {
                Sphere.Type.Bomb => Guide.Type.CannonBomb,
                Sphere.Type.MultiColor => Guide.Type.CannonMultiColor,
                Sphere.Type.Color => Guide.Type.CannonColor,
                _ => (Guide.Type?)null,
            };
            // The target is CurrentBall, not this ball's transform: it is read when the hint is
            // shown, so it points at whatever slot 0 holds by then.
            if (kind is Guide.Type k && !asked.Contains(k)) Ask(k, 0f, SightingSeconds, CurrentBall);
        }
        itemsSeen.Clear();
        world.FindObjectsOfType(itemsSeen);
        foreach (var item in itemsSeen)
        {
            var kind = item switch
            {
                ItemBackward => Guide.Type.ItemBackward,
                ItemBomb => Guide.Type.ItemBomb,
                ItemCoin => Guide.Type.ItemCoin,
                ItemColor => Guide.Type.ItemColor,
                ItemMultiColor => Guide.Type.ItemMultiColor,
                ItemPause => Guide.Type.ItemPause,
                ItemRainBomb => Guide.Type.ItemRainBomb,
                _ => (Guide.Type?)null,
            };
            // A used item is passed over without marking its kind as asked, so a later unused one
            // can still bring the hint.
            if (kind is Guide.Type k && !item.used) AskAt(k, item.transform);
        }
        gemsSeen.Clear();
        world.FindObjectsOfType(gemsSeen);
        if (gemsSeen.Count > 0) AskAt(Guide.Type.StarGem, gemsSeen[0].transform);
        // The instance is static, so it is checked to belong to this world and to be active before
        // a hint points at it.
        if (Flowerboster.instance is Flowerboster f && !f.IsDestroyed && f.gameObject.world == world && f.gameObject.activeInHierarchy)
            AskAt(Guide.Type.FlowerTurret, f.transform);
        // rings and the bar each have their own hint, pointing at the first of them seen away from the cannon (its
        // own place is a ring too)
        if (Kestrune.Bosses.Canon.instance?.canon is { } cannon && !cannon.IsDestroyed && cannon.world == world)
        {
            var at = cannon.transform.position;
            var home = main?.attacks?.cannonPosition;
            // Boss circles are tried first and detect circles only when none is found; the cast
            // gives ?? a common type. Testing asked first spares the search once the kind is asked
            // for. Until a ring is found, the search repeats with each scan.
            if (!asked.Contains(Guide.Type.CannonMarks)
                && ((Kestrune.Bosses.TapZone?)Kestrune.Bosses.TapZone.FirstAwayFrom<Kestrune.Bosses.OnBossCircle>(world, at, MarkAway, home)
                    ?? Kestrune.Bosses.TapZone.FirstAwayFrom<Kestrune.Bosses.OnDetectCircle>(world, at, MarkAway, home)) is { } ring)
                AskAt(Guide.Type.CannonMarks, ring.transform);
            // Asked for separately from the rings, so one scan can queue both, with the ring hint
            // ahead.
            if (!asked.Contains(Guide.Type.CannonBar) && Kestrune.Bosses.TapZone.FirstAwayFrom<Kestrune.Bosses.OnDetectBar>(world, at, MarkAway, home) is { } bar)
                AskAt(Guide.Type.CannonBar, bar.transform);
        }
    }

    /// <summary>A mark this far from the cannon's place is not the one it stands on.</summary>
    private const float MarkAway = 0.5f;

    /// <summary>
    /// Gives one kind per ball, or null for a ball that needs no hint. The order decides: a black
    /// ball with iceLayer 1 and protectLayer 1 is BallIce, then BallShield once the ice is 0, and
    /// BallBlack only when both are 0 and it isn't changing colour.
    /// </summary>
    private static Guide.Type? BallKind(Sphere s)
    {
        if (s.iceLayer > 0) return Guide.Type.BallIce;
        if (s.protectLayer > 0) return Guide.Type.BallShield;
        if (s.isAutoChangingColor) return Guide.Type.BallChanging;
        return s.type switch
        {
            Sphere.Type.MultiColor => Guide.Type.BallMultiColor,
            Sphere.Type.Hidden => Guide.Type.BallHidden,
            Sphere.Type.Black => Guide.Type.BallBlack,
            Sphere.Type.Convat => Guide.Type.BallCreature,
            _ => null,
        };
    }

    /// <summary>
    /// The limits are exclusive and centred on the world origin: (6, -3) is on the board, (6.1, 0)
    /// is not. Z plays no part.
    /// </summary>
    private static bool OnBoard(Vector3 p) => MathF.Abs(p.X) < 6.1f && MathF.Abs(p.Y) < 3.1f;
}
