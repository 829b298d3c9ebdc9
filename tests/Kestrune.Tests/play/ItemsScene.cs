/*
 * Builds on a ChainScene and adds to its world what items, gems and bonuses reach for when they
 * act. The constructor fills the registries on mono and main with small code-made templates, hooks
 * two event lists that tests can read, places the cannon, and runs one frame. Tests then load the
 * slots with Load, lay a chain with Lay, step the runner, and read Current, Next, Played,
 * droppedItems or shown. The scene and the wrapped ChainScene share one world, so disposing the
 * scene disposes that chain scene. Positions and speeds set here are what the tests' timings are
 * worked out from.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Chain;
using Kestrune.UI.Audio;
using Kestrune.UI.Camera;

namespace Kestrune.Tests.Play;

/// <summary>
/// The chain test scene with everything helpers need: item, gem, rain-bomb, bonus-label and token templates (trigger
/// volumes, no pictures), the score bar with its stars, the compliment display, the token spawner, score and ruby
/// targets, a cannon with two slots, a fitted camera and a sound player whose plays can be counted.
/// </summary>
public sealed class ItemsScene : IDisposable
{
    public readonly ChainScene chain;
    public readonly CProgress progress;
    public readonly Compliment compliment;
    public readonly SpawnAndMoveObjects spawner;
    /// <summary>
    /// gemTarget and coinTarget hold the same transform; scoreTarget is a separate one.
    /// </summary>
    public readonly Transform scoreTarget, gemTarget, coinTarget;
    /// <summary>
    /// Filled by main.onItemDropped, in the order of the drops.
    /// </summary>
    public readonly List<GameObject> droppedItems = new();
    /// <summary>
    /// Filled by compliment.onShown, in the order in which the compliments appear.
    /// </summary>
    public readonly List<Compliment.Type> shown = new();

    /// <summary>The item kinds of the six drop entries, in order.</summary>
    public static readonly System.Type[] DropKinds =
    {
        typeof(ItemBackward), typeof(ItemBomb), typeof(ItemColor), typeof(ItemPause), typeof(ItemMultiColor), typeof(ItemRainBomb),
    };

    public World world => chain.world;
    public HeadlessRunner runner => chain.runner;
    public MainController main => chain.main;
    public MonoUtils mono => chain.mono;
    public BallShooter shooter => chain.shooter;
    public SphereController Chain => chain.Chain;
    /// <summary>
    /// Throws if the world runs with another audio backend; Played depends on the start counts that
    /// this one keeps.
    /// </summary>
    public HeadlessAudioBackend Audio => (HeadlessAudioBackend)world.Audio;

    public ItemsScene(Attacks attacks, int seed = 1, int colours = 5)
    {
        chain = new ChainScene(attacks, seed, colours);
        var w = chain.world;
        // Done before anything is built, so that static calls such as GameObject.Instantiate work
        // on this world.
        w.MakeCurrent();

        var cam = w.CreateObject("Camera");
        cam.AddComponent<Kestrune.Platform.Camera>();
        cam.AddComponent<UICamera>();

        var s = w.CreateObject("Sound");
        var sound = s.AddComponent<Sound>();
        sound.audioSource = s.AddComponent<AudioSource>();
        // One silent clip for each cue, in enum order. The name "sound." plus the cue is the key
        // by which Played counts starts, so both must change together.
        sound.otherClips = Enum.GetValues<Sound.Others>().Select(o => (AudioClip?)new AudioClip("sound." + o, new short[800], 8000, 1)).ToList();

        // The array follows DropKinds, so index i holds kind i: items[1] makes an ItemBomb.
        // ItemCoin is not among them; tests build its template through ItemTemplate.
        mono.items = DropKinds.Select((k, i) => (Prefab?)ItemTemplate($"item{i}", k)).ToArray();
        mono.ItemGem = new Prefab("gem", x =>
        {
            var go = x.CreateObject("gem");
            // A tag of its own, different from the TAG_ITEM that item templates carry.
            go.tag = "Gem";
            go.AddComponent<ItemGem>();
            go.AddComponent<CircleCollider>().radius = 0.3f;
            return go;
        });
        mono.rainBomb = new Prefab("rainBomb", x =>
        {
            var go = x.CreateObject("rainBomb");
            go.AddComponent<FallingBomb>();
            return go;
        });
        mono.bonusText = new Prefab("bonusText", x =>
        {
            var go = x.CreateObject("bonusText");
            go.AddComponent<BonusText>();
            // The two labels are children called "shadow" and "text", made in that order under the
            // object that holds BonusText.
            x.CreateObject("shadow", go.transform).AddComponent<TextLabel>();
            x.CreateObject("text", go.transform).AddComponent<TextLabel>();
            return go;
        });
        mono.bombExplosion = new Prefab("bombExplosion", x => x.CreateObject("bombExplosion"));
        mono.longSameExplosion = new Prefab("bigExplosion", x => x.CreateObject("bigExplosion"));

        scoreTarget = w.CreateObject("ScoreTarget").transform;
        scoreTarget.position = new Vector3(4.2f, 3.27f, 0f);
        mono.scoreMoveTarget = scoreTarget;
        gemTarget = w.CreateObject("RubyIcon").transform;
        // Token flight time is the distance to this point divided by TOKEN_SPEED, so moving it
        // shifts the moment at which a gem pays.
        gemTarget.position = new Vector3(-5.9f, -3.16f, 0f);
        main.gemTransforms = gemTarget;
        coinTarget = gemTarget;
        mono.coinMoveTarget = coinTarget;

        var bar = w.CreateObject("Bar");
        progress = bar.AddComponent<CProgress>();
        // One star per entry of targetsPercent, each switched off at first, so an active star
        // means that play has lit it.
        progress.stars = new GameObject?[progress.targetsPercent.Length];
        for (int i = 0; i < progress.stars.Length; i++)
        {
            progress.stars[i] = w.CreateObject($"Star{i + 1}", bar.transform);
            progress.stars[i]!.SetActive(false);
        }
        progress.maxProgress = attacks.score;
        main.progress = progress;
        // The score keeper and the main controller must share this bar, or points would move one
        // and checks would read another.
        chain.score.progress = progress;

        var c = w.CreateObject("Compliment");
        var anim = c.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState(Compliment.IDLE, 0f, loop: true);
        controller.AddState(Compliment.SHOW, 1.4f);
        // The SHOW trigger leads from idle to the 1.4 second show state, and the exit leads back
        // to idle, so a later compliment can start again.
        controller.AddTrigger(Compliment.IDLE, Compliment.SHOW, Compliment.SHOW).AddExit(Compliment.SHOW, Compliment.IDLE);
        anim.controller = controller;
        compliment = c.AddComponent<Compliment>();
        compliment.sRenderer = c.AddComponent<SpriteRenderer>();
        compliment.onShown += t => shown.Add(t);
        main.compliment = compliment;

        spawner = main.gameObject.AddComponent<SpawnAndMoveObjects>();
        spawner.token = new Prefab("token", x =>
        {
            var go = x.CreateObject("token");
            go.AddComponent<OnComplete>();
            return go;
        });
        // The same constant that the gem test divides by to predict an arrival.
        spawner.tweenArgs = new TweenArgs { speed = MainController.TOKEN_SPEED };

        // the cannon, away from the chains, with its two slots
        shooter.transform.position = new Vector3(0f, -3f, 0f);
        for (int i = 0; i < 2; i++)
        {
            var slot = w.CreateObject($"Slot{i}", shooter.transform);
            // Slot 0 lies at local y 0.5 and slot 1 at 0. With the cannon at y -3 that puts the
            // loaded ball at y -2.5 and the next one at y -3.
            slot.transform.localPosition = new Vector3(0f, 0.5f - 0.5f * i, 0f);
            shooter.slots[i].transform = slot.transform;
        }

        main.attacks = attacks;
        main.numPaths = attacks.numPaths;
        main.onItemDropped += go => droppedItems.Add(go);
        // One frame runs with everything in place, so tests begin with a world that has already
        // been stepped.
        runner.Frame();
    }

    /// <summary>An item template of a kind: a trigger volume of radius 0.3 tagged "Item".</summary>
    public static Prefab ItemTemplate(string name, System.Type kind) => new(name, x =>
    {
        var go = x.CreateObject(name);
        go.tag = Sphere.TAG_ITEM;
        // The type is known only at run time, so the component is made by reflection. The kind
        // must derive from Component and have a public parameterless constructor; otherwise this
        // throws when the template is built, not when ItemTemplate is called.
        go.AddComponent((Component)Activator.CreateInstance(kind)!);
        go.AddComponent<CircleCollider>().radius = 0.3f;
        return go;
    });

    /// <summary>Fill the cannon's slots with these kinds (slot 0 first).</summary>
    public void Load(Sphere.Type current, Sphere.Type next)
    {
        for (int i = 0; i < 2; i++)
        {
            var old = shooter.slots[i].sphere;
            // The old ball's object has to go too, since replacing the slot's reference alone
            // would leave it in the world.
            if (old != null) GameObject.Destroy(old.gameObject);
            var ball = SphereController.Spawn(i == 0 ? current : next);
            // Placed in world space first, then attached to the cannon with its world position
            // kept, so the ball sits on its slot.
            ball.transform.position = shooter.slots[i].transform.position;
            ball.transform.SetParent(shooter.transform, true);
            // Marks the ball as waiting in the cannon, not flying or part of a chain.
            ball.status = Sphere.Status.Preparing;
            shooter.slots[i].sphere = ball;
        }
    }

    /// <summary>
    /// Null when the slot is empty. The type is read live, so it shows a change made by an item.
    /// </summary>
    public Sphere.Type? Current => shooter.slots[0].sphere?.type;
    public Sphere.Type? Next => shooter.slots[1].sphere?.type;

    /// <summary>Times a game sound was started since the scene began.</summary>
    public int Played(Sound.Others cue) => Audio.CountStarts("sound." + cue);

    /// <summary>Balls of the given kinds with nothing moving: a chain that stands still.</summary>
    public List<Sphere> Lay(float frontDistance, params Sphere.Type[] kinds) => chain.Lay(Chain, frontDistance, 0f, kinds);

    /// <summary>Run an explosion report as the chain controller does after a run of <paramref name="run"/> explodes.</summary>
    public void Report(List<Sphere> run)
    {
        main.BigExplode(run);
        main.GiveCompliment(run);
        main.SpawnRandomItem(run);
    }

    public void Dispose() => chain.Dispose();
}
