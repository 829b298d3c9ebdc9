using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Content.Visuals;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Content;

/// <summary>
/// The templates of the player's helpers, built in code: the six items explosions drop (and the coin item), the star
/// gem, the falling bomb of the rain of bombs, the floating bonus label and the bonus token; and, in the levels that
/// have one, the flower turret with its flowers. Fills <see cref="MonoUtils"/>.
/// </summary>
public static class ItemTemplates
{
    public const string TAG_ITEM = Sphere.TAG_ITEM, TAG_GEM = "Gem", TAG_FLOWER = Sphere.TAG_KEY;

    /// <summary>The items explosions drop, in the order of the drop weights.</summary>
    public static readonly ItemSymbol[] DropOrder =
    {
        ItemSymbol.Backward, ItemSymbol.Bomb, ItemSymbol.Color, ItemSymbol.Pause, ItemSymbol.MultiColor, ItemSymbol.RainBomb,
    };

    /// <summary>Fill the registry's helper templates, and put up the level's flower turret if it has one.</summary>
    public static void Fill(World world, MonoUtils mono, FlowerTurret? turret)
    {
        mono.items = DropOrder.Select(s => (Prefab?)ItemTemplate(s)).ToArray();
        mono.ItemGem = Gem();
        mono.rainBomb = RainBomb();
        mono.bonusText = BonusLabel();
        if (turret != null) AddTurret(world, turret);
    }

    /// <summary>
    /// The token the level controller's spawner sends to the score and the ruby counter. A token that arrived is kept
    /// and sent again (its picture never changes on the way).
    /// </summary>
    public static Prefab Token() => new("BonusToken", w =>
    {
        var go = w.CreateObject("BonusToken");
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = ItemArt.Token;
        r.size = new Vector2(0.36f, 0.36f);
        r.sortingOrder = 20;
        go.AddComponent<Spin>().degreesPerSecond = 360f;
        go.AddComponent<OnComplete>();
        return go;
    }) { Reusable = true };

    /// <summary>The item of a symbol, with its trigger volume.</summary>
    public static Prefab ItemTemplate(ItemSymbol symbol) => new("Item" + symbol, w =>
    {
        var go = w.CreateObject("Item" + symbol);
        go.tag = TAG_ITEM;
        Item item = symbol switch
        {
            ItemSymbol.Backward => go.AddComponent<ItemBackward>(),
            ItemSymbol.Bomb => go.AddComponent<ItemBomb>(),
            ItemSymbol.Coin => go.AddComponent<ItemCoin>(),
            ItemSymbol.Color => go.AddComponent<ItemColor>(),
            ItemSymbol.MultiColor => go.AddComponent<ItemMultiColor>(),
            ItemSymbol.Pause => go.AddComponent<ItemPause>(),
            _ => go.AddComponent<ItemRainBomb>(),
        };
        item.pickupEffect = Sparkle("ItemTaken", Painter.Hex(0xFFE9A0), 16);
        go.AddComponent<CircleCollider>().radius = 0.3f;
        var r = go.AddComponent<SpriteRenderer>();
        // a warm glow under the badge tells it from the balls around it
        var glowObj = w.CreateObject("Glow", go.transform);
        glowObj.transform.localPosition = new Vector3(0f, 0f, 0.01f);
        var glow = glowObj.AddComponent<SpriteRenderer>();
        glow.sprite = Sprites.Glow;
        glow.size = new Vector2(1.15f, 1.15f);
        glow.color = new Vector4(1f, 0.88f, 0.45f, 0.75f);
        glow.additive = true;
        glow.sortingOrder = 8;
        r.sprite = ItemArt.Item(symbol);
        r.size = new Vector2(ItemArt.ItemSize, ItemArt.ItemSize);
        r.sortingOrder = 9;
        var pulse = go.AddComponent<Pulse>();
        pulse.lifetime = Item.LIFETIME;
        return go;
    });

    /// <summary>The star gem.</summary>
    public static Prefab Gem() => new("StarGem", w =>
    {
        var go = w.CreateObject("StarGem");
        go.tag = TAG_GEM;
        go.AddComponent<ItemGem>();
        go.AddComponent<CircleCollider>().radius = 0.32f;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = ItemArt.Gem;
        r.size = new Vector2(0.7f, 0.7f);
        r.sortingOrder = 9;
        var pulse = go.AddComponent<Pulse>();
        pulse.lifetime = ItemGem.LIFETIME;
        pulse.blinkFor = 3f;
        pulse.rate = 1.6f;
        pulse.wobbleDegrees = 8f;
        return go;
    });

    /// <summary>A bomb of the rain of bombs: it falls with a glowing trail and blows the chain where it lands.</summary>
    public static Prefab RainBomb() => new("RainBomb", w =>
    {
        var go = w.CreateObject("RainBomb");
        go.AddComponent<FallingBomb>();
        var glow = w.CreateObject("Trail", go.transform);
        var g = glow.AddComponent<SpriteRenderer>();
        g.sprite = Sprites.Glow;
        g.size = new Vector2(0.9f, 0.9f);
        g.color = new Vector4(1f, 0.6f, 0.25f, 0.7f);
        g.additive = true;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprites.BombBall;
        r.size = new Vector2(PlayTemplates.BallSize, PlayTemplates.BallSize);
        r.sortingOrder = 12;
        go.AddComponent<Spin>().degreesPerSecond = -240f;
        return go;
    });

    /// <summary>The floating "+N": a gold word over a dark shadow that rises and swells, then goes.</summary>
    public static Prefab BonusLabel() => new("BonusText", w =>
    {
        var go = w.CreateObject("BonusText");
        var label = go.AddComponent<BonusText>();
        var shadowObj = w.CreateObject("Shadow", go.transform);
        shadowObj.transform.localPosition = new Vector3(0.03f, -0.035f, -1.99f);
        var shadow = shadowObj.AddComponent<TextLabel>();
        shadow.fontSize = 0.4f;
        shadow.bold = true;
        shadow.color = new Vector4(0.1f, 0.05f, 0f, 0.8f);
        var textObj = w.CreateObject("Text", go.transform);
        textObj.transform.localPosition = new Vector3(0f, 0f, -2f);
        var text = textObj.AddComponent<TextLabel>();
        text.fontSize = 0.4f;
        text.bold = true;
        text.color = Painter.Hex(0xFFE27A);
        text.outlineColor = new Vector4(0.45f, 0.2f, 0f, 0.9f);

        var anim = go.AddComponent<Animator>();
        anim.controller = BonusMotion(go.transform);
        anim.onStateCompleted += state =>
        {
            if (state == "rise") label.OnAnimationComplete();
        };
        return go;
    });

    private static AnimatorController BonusMotion(Transform root)
    {
        var c = new AnimatorController();
        c.AddState("rise", 1.05f, pose: (a, t) =>
        {
            float lift = 0.55f * Easing.Evaluate(Ease.EaseOutCubic, t);
            float swell = t < 0.2f ? 0.6f + 0.55f * Easing.Evaluate(Ease.EaseOutBack, t / 0.2f) : 1.15f - 0.15f * ((t - 0.2f) / 0.8f);
            for (int i = 0; i < root.childCount; i++)
            {
                var child = root.GetChild(i);
                var p = child.localPosition;
                float baseY = child.gameObject.name == "Shadow" ? -0.035f : 0f;
                child.localPosition = new Vector3(p.X, baseY + lift, p.Z);
            }
            root.localScale = new Vector3(swell, swell, 1f);
        });
        return c;
    }

    // ---- the flower turret ----

    private static void AddTurret(World world, FlowerTurret setup)
    {
        var go = world.CreateObject("FlowerTurret");
        go.transform.position = setup.position;
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.Define(HoaBooter.SHOOT, 0.6f).Define(HoaBooter.IDLE, 2.2f);
        skeleton.startingAnimation = HoaBooter.IDLE;
        var body = world.CreateObject("Body", go.transform);
        body.transform.localPosition = new Vector3(0f, -0.42f, 0f);
        var picture = world.CreateObject("Picture", body.transform);
        picture.transform.localPosition = new Vector3(0f, 0.42f, 0f);
        var r = picture.AddComponent<SpriteRenderer>();
        r.sprite = ItemArt.Turret;
        r.size = new Vector2(0.8f, 0.9f);
        r.sortingOrder = 4;
        go.AddComponent<TurretPose>().body = body.transform;
        var spawn = world.CreateObject(HoaBooter.SPAWN_POINT, go.transform);
        spawn.transform.localPosition = new Vector3(0f, 0.18f, 0f);

        var turret = go.AddComponent<HoaBooter>();
        turret.skeletonAnimation = skeleton;
        turret.delayBeforeFiring = setup.delayBeforeFiring;
        turret.dixuong = setup.dixuong;
        turret.velocity = setup.velocity;
        if (!setup.drifting)
        {
            var target = world.CreateObject("FlowerTarget");
            target.transform.position = setup.target;
            turret.target = target.transform;
        }
        turret.BosterBullet = Flower(setup.drifting);
    }

    /// <summary>A flower of the turret: drifting (<see cref="Flowerboster"/>) or straight-flying (<see cref="Flowerdan"/>).</summary>
    public static Prefab Flower(bool drifting) => new(drifting ? "DriftingFlower" : "FlyingFlower", w =>
    {
        var go = w.CreateObject(drifting ? "DriftingFlower" : "FlyingFlower");
        go.tag = TAG_FLOWER;
        if (drifting)
        {
            go.AddComponent<Flowerboster>();
            var mark = w.CreateObject("vitridung", go.transform);
            mark.transform.localPosition = new Vector3(0f, -0.2f, 0f);
        }
        else go.AddComponent<Flowerdan>().speed = 1.4f;
        go.AddComponent<CircleCollider>().radius = 0.28f;
        var glowObj = w.CreateObject("Glow", go.transform);
        var glow = glowObj.AddComponent<SpriteRenderer>();
        glow.sprite = Sprites.Glow;
        glow.size = new Vector2(0.95f, 0.95f);
        glow.additive = true;
        glow.color = new Vector4(1f, 0.85f, 0.4f, 0f);
        glow.sortingOrder = 7;
        var petals = w.CreateObject("Petals", go.transform);
        var r = petals.AddComponent<SpriteRenderer>();
        r.sprite = ItemArt.Flower;
        r.size = new Vector2(0.56f, 0.56f);
        r.sortingOrder = 8;
        petals.AddComponent<Spin>().degreesPerSecond = drifting ? 40f : 160f;
        go.AddComponent<ArmedGlow>().glow = glow;
        return go;
    });

    private static Prefab Sparkle(string name, Vector4 color, int count) => new(name, w =>
    {
        var go = w.CreateObject(name);
        var b = go.AddComponent<Burst>();
        b.sprite = EffectArt.Spark;
        b.color = color;
        b.count = count;
        b.lifetime = 0.6f;
        b.speedMax = 3f;
        b.speedMin = 1f;
        b.size = 0.24f;
        b.flashSize = 1.2f;
        return go;
    });
}
