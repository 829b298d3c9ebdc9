using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Content.UI;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Map;
using Kestrune.Meta.Scenes;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Kestrune.UI.Camera;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.Scenes;

/// <summary>
/// Builds the map (scene 1): one level button per level file on a trail that winds up through painted
/// regions (a meadow, autumn woods, dunes, snow and crystal caverns, then again), with rivers and bridges
/// between them, a signpost at the start and a castle at the end. Over it sit the buttons that stay on
/// screen: home (and the back key) to the title, the region's name, the ruby balance with the shop, and
/// the shop, rating, more-games and big-order buttons.
/// </summary>
public static class MapSceneBuilder
{
    public const string SceneName = "Map";
    /// <summary>The scene the home button and the back key lead to.</summary>
    public const int TitleScene = 0;

    /// <summary>Depth of the scrolled content in the interface pass: behind the fixed buttons (depth 0) and the dialogs.</summary>
    public const float ContentDepth = 2f;
    /// <summary>Height of one scenery chunk; chunks far outside the view are switched off.</summary>
    public const float ChunkHeight = 6.4f;
    /// <summary>The scenery is scattered over this half-width (wider than the frame, for wide windows).</summary>
    public const float SceneryHalfWidth = 8.4f;

    public static readonly Vector4 ButtonTextColor = Vector4.One;
    public static readonly Vector4 LockedTextColor = new(0.82f, 0.84f, 0.88f, 1f);

    /// <summary>The glow around the newest unlocked level, with sparkles and a pointer above it.</summary>
    public static readonly Prefab LevelGlow = new("LevelGlow", BuildGlow);

    public static void Build(World world) => SceneRoot.BuildDeferred(world, SceneName, b => BuildObjects(b, MapLevels.Count()));

    /// <summary>Build the map for <paramref name="levels"/> levels (the benchmark and tests choose the count).</summary>
    public static void Build(World world, int levels) => SceneRoot.BuildDeferred(world, SceneName, b => BuildObjects(b, levels));

    private static void BuildObjects(World world, int levels)
    {
        var cam = SceneRoot.Camera(world, new Vector4(0.18f, 0.36f, 0.2f, 1f));
        cam.gameObject.AddComponent<UICamera>();

        MapArt.WarmMap(MapLayout.RegionCount(levels));
        float height = MapLayout.ContentHeight(levels);
        var contentObj = world.CreateObject("Content");
        var content = contentObj.AddComponent<MapScroll>();
        content.height = height * MapScroll.PixelsPerUnit;
        content.depth = ContentDepth;

        var trail = MapLayout.Trail(levels);
        var ground = BuildGround(world, contentObj.transform, height, levels);
        var decor = BuildDecor(world, contentObj.transform, height, levels, trail);
        var buttons = BuildLevelButtons(world, contentObj.transform, levels);
        foreach (var g in ground) content.cullGroups.Add((g, MapArt.TileWorldSize * 0.5f + 0.1f));
        content.cullGroups.Add((decor, ChunkHeight * 0.5f + 1.6f));
        content.cullGroups.Add((buttons, 1.2f));

        var hud = world.CreateObject("Hud");
        var controllerObj = world.CreateObject("MapController");
        var map = controllerObj.AddComponent<MapController>();
        map.sceneName = SceneName;
        map.music = Music.Type.Home;
        map.donotDestroyOnLoad = PersistentServices.Template;
        map.levelButtons = buttons;
        // a click on a locked level says which to finish first
        buttons.gameObject.AddComponent<LockedLevelNudge>().scroll = content;
        // Enter or a gamepad's A plays the newest unlocked level
        buttons.gameObject.AddComponent<KeyShortcut>().target = () =>
        {
            int i = Math.Clamp(Kestrune.Meta.Progress.LevelController.GetUnlockLevel(), 1, buttons.childCount) - 1;
            return buttons.childCount > 0 ? buttons.GetChild(i).gameObject.GetComponent<Button>() : null;
        };
        map.content = content;
        BuildHud(world, hud.transform, map, content);

        DialogSystem.Build(world, DialogTemplates.ForScene(ShopObjects.DialogOverrides));
        ShopObjects.AddToScene(world);
    }

    // ---- the ground: one tiled picture per region ----

    private static List<Transform> BuildGround(World world, Transform content, float height, int levels)
    {
        var templates = world.CreateObject("TileTemplates", content);
        templates.SetActive(false);
        var parents = new List<Transform>();
        int regions = MapLayout.RegionCount(levels);
        for (int r = 0; r < regions; r++)
        {
            var (bottom, top) = MapLayout.RegionSpan(r, levels, height);
            if (top <= bottom) continue;
            var tile = world.CreateObject($"Tile_{r}", templates.transform);
            var sr = tile.AddComponent<SpriteRenderer>();
            sr.sprite = MapArt.GroundTile(r);
            sr.size = new Vector2(MapArt.TileWorldSize, MapArt.TileWorldSize);

            // whole bands of tiles from the region's lower edge up; the last region's may reach past the
            // content's top, where the view never goes
            int bands = Math.Max(1, (int)MathF.Ceiling((top - bottom) / MapLayout.TileBand - 1e-4f));
            var region = world.CreateObject($"Region_{r}", content);
            region.transform.localPosition = new Vector3(0f, bottom + bands * MapLayout.TileBand * 0.5f, 1.5f);
            var grid = region.AddComponent<GridTile>();
            grid.tile = tile;
            grid.parentTransform = region.transform;
            grid.numRight = 2;
            grid.numTop = bands;
            grid.centerPosition = region.transform.localPosition;
            parents.Add(region.transform);
        }
        return parents;
    }

    // ---- the trail and the scenery, in chunks ----

    private static Transform BuildDecor(World world, Transform content, float height, int levels, List<Vector2> trail)
    {
        var decor = world.CreateObject("Decor", content);
        var plan = PlanOf(height, levels, trail);
        var chunks = new MapChunk[plan.Length];
        for (int i = 0; i < plan.Length; i++)
        {
            var c = world.CreateObject($"Chunk_{i}", decor.transform);
            c.transform.localPosition = new Vector3(0f, ChunkMiddle(i), 0f);
            chunks[i] = c.AddComponent<MapChunk>();
            // most pictures are made when their chunk first comes into view
            chunks[i].sprites = plan[i];
        }
        if (levels <= 0) return decor.transform;

        // where the trail begins and ends
        SpriteRenderer PutNow(string name, Sprite sprite, Vector2 at, float z, Vector2 size)
        {
            int i = ChunkIndex(at.Y, plan.Length);
            return SceneRoot.WorldSprite(world, chunks[i].transform, name, sprite, new Vector3(at.X, at.Y - ChunkMiddle(i), z), size);
        }
        var start = trail[0];
        var sign = PutNow("Signpost", MapArt.Signpost, SignpostAt(start), 0.3f, new Vector2(1.5f, 1.2f));
        var signText = SceneRoot.Label(world, sign.transform, "Text", "START", new Vector3(-0.04f, 0.7f, -0.01f), 0.24f, Painter.Hex(0x4A2A10), true, TextAlign.Center, RenderLayer.World);
        signText.outlineColor = new Vector4(1f, 0.9f, 0.7f, 0.4f);
        var end = trail[^1];
        PutNow("Castle", MapArt.Castle, new Vector2(end.X, end.Y - 0.25f), 0.3f + end.Y * 0.0005f - 0.01f, new Vector2(2.6f, 2.3f));
        return decor.transform;
    }

    private static Vector2 SignpostAt(Vector2 trailStart) => new(trailStart.X - 1.3f, 0.35f);

    private static float ChunkMiddle(int i) => i * ChunkHeight + ChunkHeight * 0.5f;

    private static int ChunkIndex(float y, int count) => Math.Clamp((int)(y / ChunkHeight), 0, count - 1);

    private static readonly object planGate = new();
    private static (int levels, float height, List<ChunkSprite>[] plan)? lastPlan;

    /// <summary>
    /// Where every picture of the scenery goes, chunk by chunk. The placement depends only on the number of
    /// levels, so it is worked out once and reused each time the map opens again.
    /// </summary>
    private static List<ChunkSprite>[] PlanOf(float height, int levels, List<Vector2> trail)
    {
        lock (planGate)
        {
            if (lastPlan is { } p && p.levels == levels && p.height == height) return p.plan;
            var plan = MakePlan(height, levels, trail);
            lastPlan = (levels, height, plan);
            return plan;
        }
    }

    private static List<ChunkSprite>[] MakePlan(float height, int levels, List<Vector2> trail)
    {
        int chunkCount = Math.Max(1, (int)MathF.Ceiling(height / ChunkHeight));
        var chunks = new List<ChunkSprite>[chunkCount];
        for (int i = 0; i < chunkCount; i++) chunks[i] = new List<ChunkSprite>();
        void Put(string name, Sprite sprite, Vector2 at, float z, Vector2 size, Vector4? color = null, float rotation = 0f, bool flipX = false)
        {
            int i = ChunkIndex(at.Y, chunkCount);
            chunks[i].Add(new ChunkSprite(name, sprite, new Vector3(at.X, at.Y - ChunkMiddle(i), z), size, color ?? Vector4.One, rotation, flipX));
        }
        if (levels <= 0) return chunks;

        // rivers between regions, with a bridge where the trail crosses
        var rivers = new List<float>();
        for (int r = 1; r < MapLayout.RegionCount(levels); r++)
        {
            float y = r * MapLayout.RegionHeight;
            rivers.Add(y);
            Put("River", MapArt.River, new Vector2(0f, y), 0.9f, new Vector2(25.6f, 2.4f));
            if (CrossingOf(trail, y) is (Vector2 at, float angle))
                Put("Bridge", MapArt.Bridge, at, 0.45f, new Vector2(0.96f, 2.4f), rotation: angle - 90f);
        }

        // the trail: a darker rim, the trodden surface, pebbles down the middle
        float walked = 0f, nextStamp = 0f, nextDot = 0.1f;
        for (int i = 0; i + 1 < trail.Count; i++)
        {
            var a = trail[i];
            var b = trail[i + 1];
            float len = Vector2.Distance(a, b);
            if (len <= 0f) continue;
            var dir = (b - a) / len;
            while (nextStamp <= walked + len)
            {
                var p = a + dir * (nextStamp - walked);
                var biome = MapArt.Biome(RegionOfY(p.Y, levels));
                Put("TrailRim", MapArt.TrailStamp, p, 0.7f, new Vector2(0.6f, 0.6f), biome.roadEdge);
                Put("Trail", MapArt.TrailFill, p, 0.65f, new Vector2(0.46f, 0.46f), biome.roadFill);
                nextStamp += 0.16f;
            }
            while (nextDot <= walked + len)
            {
                var p = a + dir * (nextDot - walked);
                Put("Pebble", MapArt.TrailDot, p, 0.6f, new Vector2(0.14f, 0.09f), new Vector4(1f, 1f, 1f, 0.55f), MathF.Atan2(dir.Y, dir.X) * MathX.Rad2Deg);
                nextDot += 0.34f;
            }
            walked += len;
        }

        Scatter(Put, height, levels, trail, rivers, trail[0], trail[^1]);
        return chunks;
    }

    /// <summary>The region a height of the content belongs to; above the last region's full height, still the last.</summary>
    private static int RegionOfY(float y, int levels) => Math.Clamp((int)(y / MapLayout.RegionHeight), 0, MapLayout.RegionCount(levels) - 1);

    /// <summary>Where the trail crosses height <paramref name="y"/>, and its direction there in degrees.</summary>
    private static (Vector2, float)? CrossingOf(List<Vector2> trail, float y)
    {
        for (int i = 0; i + 1 < trail.Count; i++)
        {
            var a = trail[i];
            var b = trail[i + 1];
            if ((a.Y - y) * (b.Y - y) > 0f || a.Y == b.Y) continue;
            float t = (y - a.Y) / (b.Y - a.Y);
            var d = b - a;
            return (Vector2.Lerp(a, b, t), MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg);
        }
        return null;
    }

    private delegate void Placer(string name, Sprite sprite, Vector2 at, float z, Vector2 size, Vector4? color = null, float rotation = 0f, bool flipX = false);

    /// <summary>Scatter each region's scenery beside the trail, never on it, on a river or on a level.</summary>
    private static void Scatter(Placer put, float height, int levels, List<Vector2> trail, List<float> rivers, Vector2 start, Vector2 end)
    {
        var near = new PointGrid(2f);
        for (int i = 0; i < trail.Count; i += 3) near.Add(trail[i], 0f);
        for (int l = 1; l <= levels; l++) near.Add(MapLayout.LevelPosition(l), 0.35f);
        near.Add(SignpostAt(start) + new Vector2(0f, 0.45f), 0.55f);
        near.Add(new Vector2(end.X, end.Y + 0.9f), 1.3f);
        var placed = new PointGrid(2f);
        var rnd = new GameRandom(9173);
        const float cell = 1.05f;
        for (float y = 0.35f; y < height - 0.3f; y += cell)
        {
            int region = RegionOfY(y, levels);
            var kinds = MapArt.Scenery(region);
            float total = 0f;
            foreach (var k in kinds) total += k.weight;
            for (float x = -SceneryHalfWidth; x < SceneryHalfWidth; x += cell)
            {
                if (rnd.value > 0.8f) continue;
                var p = new Vector2(x + rnd.Range(0.1f, cell - 0.1f), y + rnd.Range(0.05f, cell - 0.05f));
                if (p.Y > height - 0.3f) continue;
                float pick = rnd.Range(0f, total);
                var kind = kinds[^1];
                foreach (var k in kinds)
                {
                    if (pick < k.weight) { kind = k; break; }
                    pick -= k.weight;
                }
                bool onRiver = false;
                foreach (float ry in rivers) if (MathF.Abs(p.Y - ry) < 1.25f + kind.radius * 0.5f) onRiver = true;
                if (onRiver) continue;
                if (near.Within(p, 0.5f + kind.radius)) continue;
                if (placed.Within(p, kind.radius + 0.05f)) continue;
                placed.Add(p, kind.radius);
                var size = new Vector2(kind.sprite.worldWidth, kind.sprite.worldHeight) * rnd.Range(0.85f, 1.1f);
                // nearer the bottom of the screen is nearer the viewer: drawn over what lies behind it
                put("Scenery", kind.sprite, p, 0.3f + p.Y * 0.0005f, size, flipX: rnd.value < 0.5f);
            }
        }
    }

    /// <summary>Points in a coarse grid, to ask whether anything lies within a distance of a point.</summary>
    private sealed class PointGrid
    {
        private readonly float cell;
        private readonly Dictionary<(int, int), List<(Vector2 p, float r)>> cells = new();

        public PointGrid(float cell) => this.cell = cell;

        private float maxRadius;

        public void Add(Vector2 p, float radius)
        {
            maxRadius = MathF.Max(maxRadius, radius);
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<(Vector2, float)>();
            list.Add((p, radius));
        }

        public bool Within(Vector2 p, float distance)
        {
            int cx = (int)MathF.Floor(p.X / cell), cy = (int)MathF.Floor(p.Y / cell);
            int reach = (int)MathF.Ceiling((distance + maxRadius) / cell);
            for (int dx = -reach; dx <= reach; dx++)
                for (int dy = -reach; dy <= reach; dy++)
                {
                    if (!cells.TryGetValue((cx + dx, cy + dy), out var list)) continue;
                    foreach (var (q, r) in list)
                        if (Vector2.DistanceSquared(p, q) < (distance + r) * (distance + r)) return true;
                }
            return false;
        }
    }

    // ---- level buttons ----

    private static Transform BuildLevelButtons(World world, Transform content, int levels)
    {
        var parent = world.CreateObject("LevelButtons", content);
        for (int level = 1; level <= levels; level++)
        {
            var pos = MapLayout.LevelPosition(level);
            int region = MapLayout.RegionOf(level);
            var go = world.CreateObject($"Level_{level}", parent.transform);
            go.transform.localPosition = new Vector3(pos, 0f);
            var img = go.AddComponent<UIImage>();
            img.sprite = MapArt.Medallion(region);
            img.size = new Vector2(MapArt.MedallionSize, MapArt.MedallionSize);
            img.sortingOrder = 1;
            var button = go.AddComponent<Button>();

            var number = SceneRoot.Label(world, go.transform, "Number", "", new Vector3(0f, 0.03f, 0f), 0.34f, ButtonTextColor, true);
            number.outlineColor = new Vector4(0.1f, 0.06f, 0.02f, 0.85f);
            number.sortingOrder = 2;

            var stars = world.CreateObject("Stars", go.transform);
            stars.transform.localPosition = new Vector3(0f, 0.5f, 0f);
            var places = new[] { new Vector3(-0.3f, -0.05f, 0f), new Vector3(0f, 0.06f, 0f), new Vector3(0.3f, -0.05f, 0f) };
            var lit = new GameObject[3];
            for (int s = 0; s < 3; s++)
            {
                float size = s == 1 ? 0.36f : 0.3f;
                SceneRoot.Image(world, stars.transform, $"Slot{s + 1}", MapArt.StarSlot, places[s], new Vector2(size, size), 3);
                var star = SceneRoot.Image(world, stars.transform, $"Star{s + 1}", UiArt.Star, places[s], new Vector2(size, size) * 1.05f, 4);
                star.gameObject.SetActive(false);
                lit[s] = star.gameObject;
            }
            stars.SetActive(false);

            var look = go.AddComponent<CButton>();
            look.images.Add(img);
            look.activeSprites.Add(MapArt.Medallion(region));
            look.inactiveSprites.Add(MapArt.LockedMedallion);
            look.activeTextColor = ButtonTextColor;
            look.inActiveTextColor = LockedTextColor;
            look.button = button;
            look.buttonText = number.gameObject;

            var lb = go.AddComponent<LevelButton>();
            lb.stars = stars;
            lb.star1 = lit[0];
            lb.star2 = lit[1];
            lb.star3 = lit[2];
            lb.starEffect = LevelGlow;
            lb.levelText = number;
        }
        return parent.transform;
    }

    private static GameObject BuildGlow(World world)
    {
        var root = world.CreateObject("LevelGlow");
        var halo = SceneRoot.Image(world, root.transform, "Halo", MapArt.LevelGlow, Vector3.Zero, new Vector2(1.7f, 1.7f), 0);
        var pulse = halo.gameObject.AddComponent<Pulse>();
        pulse.amplitude = 0.07f;
        pulse.period = 1.3f;
        halo.gameObject.AddComponent<Shimmer>().min = 0.6f;
        var sparkles = SceneRoot.Image(world, root.transform, "Sparkles", MapArt.Sparkles, Vector3.Zero, new Vector2(1.7f, 1.7f), 1);
        sparkles.gameObject.AddComponent<Spin>().degreesPerSecond = 35f;
        var pointer = SceneRoot.Image(world, root.transform, "Pointer", MapArt.Pointer, new Vector3(0f, 1.05f, 0f), new Vector2(0.4f, 0.45f), 5);
        var bob = pointer.gameObject.AddComponent<Bob>();
        bob.amplitude = 0.09f;
        bob.period = 0.9f;
        return root;
    }

    // ---- the buttons that stay on screen ----

    private static void BuildHud(World world, Transform hud, MapController map, MapScroll content)
    {
        // home, and the back key, lead to the title screen
        var home = SceneRoot.RoundButton(world, hud, "HomeButton", MapArt.Icon.Home, ButtonStyle.Neutral, new Vector2(-5.85f, 3.0f), 0.85f, null, null);
        var goHome = home.gameObject.AddComponent<ButtonGotoScene>();
        goHome.sceneIndex = TitleScene;
        goHome.useScreenFader = true;
        goHome.useKeyCode = true;
        goHome.keyCode = Key.Escape;
        // the buttons that stay on screen keep to its edges and corners, whatever the window's shape
        ScreenAnchor.Attach(home.gameObject, new Vector2(-1f, 1f), new Vector2(0.55f, -0.6f));

        // the region in view
        var ribbonSize = new Vector2(4.6f, 0.78f);
        var ribbon = SceneRoot.Image(world, hud, "ChapterRibbon", MapArt.Ribbon(ribbonSize), new Vector3(0f, 3.1f, 0f), ribbonSize, 1, raycast: true);
        ScreenAnchor.Attach(ribbon.gameObject, new Vector2(0f, 1f), new Vector2(0f, -0.5f));
        var chapter = SceneRoot.Label(world, ribbon.transform, "Text", "", new Vector3(0f, 0.07f, 0f), 0.3f, Painter.Hex(0xFFF4D6), true);
        chapter.outlineColor = new Vector4(0.35f, 0.05f, 0.08f, 0.9f);
        chapter.sortingOrder = 3;
        var chapterLabel = ribbon.gameObject.AddComponent<MapChapterLabel>();
        chapterLabel.label = chapter;
        chapterLabel.scroll = content;
        chapterLabel.regionHeight = MapLayout.RegionHeight;
        chapterLabel.regionNames = MapArt.Biomes.Select(b => b.name).ToArray();
        chapterLabel.regionCount = MapLayout.RegionCount(map.levelButtons!.childCount);
        chapterLabel.ribbon = ribbon;
        chapterLabel.fade = ribbon.gameObject.AddComponent<CanvasGroup>();
        chapterLabel.levelButtons = map.levelButtons;

        // rubies, with a quick way to the shop
        var pillSize = new Vector2(2.1f, 0.62f);
        var pill = SceneRoot.Image(world, hud, "Rubies", MapArt.CounterPill(pillSize), new Vector3(4.55f, 3.08f, 0f), pillSize, 1, raycast: true);
        ScreenAnchor.Attach(pill.gameObject, new Vector2(1f, 1f), new Vector2(-1.85f, -0.52f));
        SceneRoot.Image(world, pill.transform, "Ruby", MapArt.Ruby, new Vector3(-0.82f, 0.01f, 0f), new Vector2(0.56f, 0.56f), 2);
        var balance = SceneRoot.Label(world, pill.transform, "Balance", "0", new Vector3(0.02f, 0.02f, 0f), 0.32f, Vector4.One, true);
        balance.sortingOrder = 3;
        balance.gameObject.AddComponent<CurrencyBallance>();
        var plus = SceneRoot.RoundButton(world, pill.transform, "BuyRubies", MapArt.Icon.Plus, ButtonStyle.Confirm, new Vector2(0.86f, 0f), 0.5f, null, map.OpenShop);
        plus.gameObject.AddComponent<MyButton>();

        // the column on the right
        var shop = SceneRoot.RoundButton(world, hud, "ShopButton", MapArt.Icon.Shop, ButtonStyle.Gold, new Vector2(5.85f, 1.75f), 0.95f, "Shop", map.OpenShop);
        shop.gameObject.AddComponent<MyButton>();
        ScreenAnchor.Attach(shop.gameObject, new Vector2(1f, 1f), new Vector2(-0.55f, -1.85f));
        var rate = SceneRoot.RoundButton(world, hud, "RateButton", MapArt.Icon.Rate, ButtonStyle.Neutral, new Vector2(5.85f, 0.45f), 0.95f, "Rate", map.OpenRateMe);
        rate.gameObject.AddComponent<MyButton>();
        ScreenAnchor.Attach(rate.gameObject, new Vector2(1f, 1f), new Vector2(-0.55f, -3.15f));
        var more = SceneRoot.RoundButton(world, hud, "MoreButton", MapArt.Icon.More, ButtonStyle.Neutral, new Vector2(5.85f, -0.85f), 0.95f, "More", null);
        more.gameObject.AddComponent<ButtonMoreGames>();
        ScreenAnchor.Attach(more.gameObject, new Vector2(1f, 1f), new Vector2(-0.55f, -4.45f));
        more.gameObject.SetActive(false);
        map.More = more.gameObject;
        var offer = SceneRoot.RoundButton(world, hud, "BigOrderButton", MapArt.Icon.Gift, ButtonStyle.Cancel, new Vector2(5.85f, -2.15f), 0.95f, "Offer", null);
        ScreenAnchor.Attach(offer.gameObject, new Vector2(1f, 1f), new Vector2(-0.55f, -5.75f));
        var openOffer = offer.gameObject.AddComponent<ButtonOpenDialog>();
        openOffer.dialogType = DialogType.BigOrder;
        openOffer.dialogShow = DialogShow.REPLACE_CURRENT;
        offer.gameObject.SetActive(false);
        map.Bigorder = offer.gameObject;

        MapAchievementsButton.Add(world, hud);
    }
}
