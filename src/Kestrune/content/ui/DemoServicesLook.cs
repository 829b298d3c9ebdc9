/*
 * Gives the desktop's test store and test video their looks by setting a delegate on each. For a
 * purchase, BuildStore creates a whole confirmation overlay whose buttons send an answer back to
 * the store. For a video, DressVideo restyles an overlay that already exists, adds the clip's
 * pieces and returns a function that poses them for a given elapsed time and length. The small
 * helpers at the end fix the drawing order both looks rely on.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Meta.Shop;
using Kestrune.Platform;

namespace Kestrune.Content.UI;

/// <summary>
/// The desktop's demo store and demo video in the game's own look: the dialog panel with its gold rim, the
/// product's picture and name, the price, and a plain "Demo purchase" label (no money moves); the video plays
/// a short clip of marbles rolling in and bursting into a reward, under a "Demo video" label (no advert).
/// </summary>
public static class DemoServicesLook
{
    public const string DemoPurchaseLabel = "DEMO PURCHASE";
    public const string DemoPurchaseNote = "No money is charged: this build has a demo store.";
    public const string DemoVideoLabel = "DEMO VIDEO";
    public const string DemoVideoNote = "No advert is shown: watch to the end for your reward.";
    public static readonly Vector2 PanelSize = new(7f, 4.6f);

    /// <summary>
    /// Call this before either overlay is opened, as it only sets the hooks. The store's hook has
    /// no catalog parameter, so the lambda captures the one given here.
    /// </summary>
    public static void Install(DesktopTestStore store, DesktopTestVideoProvider videos, ProductCatalog catalog)
    {
        store.look = (world, product, s) => BuildStore(world, product, s, catalog);
        videos.look = DressVideo;
    }

    /// <summary>The picture of a product: rubies for a ruby pack, a gift for a bundle.</summary>
    public static Sprite PictureOf(CatalogProduct? product) =>
        product != null && product.id == Purchaser.BIG_ORDER_ID ? MapArt.RoundButton(MapArt.Icon.Gift, ButtonStyle.Gold, 1.2f) : ShopArt.Ruby;

    /// <summary>
    /// Builds the overlay and returns its root. The buttons only pass an answer to the store;
    /// nothing here removes the overlay.
    /// </summary>
    private static GameObject BuildStore(World world, Product product, DesktopTestStore store, ProductCatalog catalog)
    {
        var root = TestOverlayKit.Root(world, "TestStoreConfirmation", DesktopTestStore.OverlayDepth, new Vector4(0.02f, 0.03f, 0.07f, 0.6f));
        var t = root.transform;
        var panel = world.CreateObject("Panel", t).AddComponent<UIImage>();
        panel.sprite = UiArt.DialogPanel(PanelSize, DialogLayout.HeaderHeight);
        // Takes the size from the sprite, not from PanelSize, so the art isn't stretched if it is
        // drawn larger than the panel.
        panel.size = new Vector2(panel.sprite.worldWidth, panel.sprite.worldHeight);
        panel.sortingOrder = 1;
        float top = PanelSize.Y * 0.5f;
        Text(t, "Title", "Confirm purchase", DialogLayout.TitleSize, true, UiArt.TitleColor, new Vector2(0f, top - DialogLayout.HeaderHeight * 0.5f - 0.02f));

        // the demo label, a ribbon across the corner of the panel's body
        var badge = world.CreateObject("DemoBadge", t);
        badge.transform.localPosition = new Vector3(-PanelSize.X * 0.5f + 1.25f, top - DialogLayout.HeaderHeight - 0.38f, 0f);
        var bi = badge.AddComponent<UIImage>();
        // 200 by 44 pixels at 100 per unit is 2 by 0.44, the size set on the next line; change
        // them together.
        bi.sprite = Sprites.Panel(200, 44, 0xC9303C, 0xFFE08A, radius: 20f, ppu: 100f);
        bi.size = new Vector2(2f, 0.44f);
        bi.raycastTarget = false;
        bi.sortingOrder = 2;
        Text(badge.transform, "Text", DemoPurchaseLabel, 0.22f, true, Vector4.One, Vector2.Zero);

        // The product may be missing from the catalog: a null entry gets the ruby picture and no
        // amount.
        var entry = catalog.Find(product.definition.id);
        var picture = world.CreateObject("Picture", t);
        picture.transform.localPosition = new Vector3(-1.9f, 0.15f, 0f);
        var pi = picture.AddComponent<UIImage>();
        pi.sprite = PictureOf(entry);
        // Fixes the width and keeps the sprite's proportions: one twice as wide as tall becomes
        // 1.3 by 0.65.
        pi.size = new Vector2(1.3f, 1.3f * pi.sprite.worldHeight / pi.sprite.worldWidth);
        pi.raycastTarget = false;
        pi.sortingOrder = 2;
        var bob = picture.AddComponent<Kestrune.Content.Scenes.Pulse>();
        bob.amplitude = 0.04f;
        if (entry != null && entry.rubies > 0)
            Text(picture.transform, "Amount", "×" + entry.rubies.ToString(CultureInfo.InvariantCulture), 0.3f, true, LevelEndTemplates.Gold, new Vector2(0f, -0.85f));

        // An empty title falls back to the product's id, so the question still names something.
        string title = product.metadata.localizedTitle.Length > 0 ? product.metadata.localizedTitle : product.definition.id;
        var question = Text(t, "Question", $"Buy {title}?", 0.36f, true, UiArt.TitleColor, new Vector2(0.9f, 0.55f));
        // A span of 3.9 around x = 0.9 runs from -1.05 to 2.85, between the picture's right edge
        // at -1.25 and the panel's at 3.5.
        Fit(question, 3.9f);
        if (product.metadata.localizedDescription.Length > 0)
            Fit(Text(t, "Description", product.metadata.localizedDescription, 0.24f, false, UiArt.MessageColor, new Vector2(0.9f, 0.1f)), 3.9f);
        Text(t, "Price", product.metadata.localizedPriceString, 0.46f, true, LevelEndTemplates.Gold, new Vector2(0.9f, -0.42f));
        Fit(Text(t, "Note", DemoPurchaseNote, 0.22f, false, LevelEndTemplates.Muted, new Vector2(0f, -1.05f)), PanelSize.X - 0.6f);

        var size = new Vector2(1.95f, 0.72f);
        // Buttons 1.95 wide, placed 2.2 apart, leave gaps of 0.25 and end at 3.175, inside the
        // panel's 3.5.
        float y = -top + 0.65f;
        Button(t, "BuyButton", "Buy", ButtonStyle.Gold, new Vector2(-2.2f, y), size, () => store.Answer(TestStoreAnswer.Buy));
        Button(t, "DeclineButton", "Payment fails", ButtonStyle.Neutral, new Vector2(0f, y), size, () => store.Answer(TestStoreAnswer.DeclinePayment));
        Button(t, "CancelButton", "Cancel", ButtonStyle.Neutral, new Vector2(2.2f, y), size, () => store.Answer(TestStoreAnswer.Cancel));
        return root;
    }

    /// <summary>
    /// The returned function keeps no state between calls: each pose follows from its arguments
    /// alone, so uneven frames or a jump in time still give the right picture. Its first call also
    /// sets the starting look of the burst, star and word.
    /// </summary>
    private static Action<float, float> DressVideo(GameObject root, Transform picture)
    {
        var world = root.world;
        var t = root.transform;
        // the game's frame around the picture, and an honest caption
        var frame = world.CreateObject("Frame", t);
        // Copies a local position, so the frame lines up only if the picture is a direct child of
        // the root.
        frame.transform.localPosition = picture.localPosition;
        var fi = frame.AddComponent<UIImage>();
        fi.sprite = Sprites.Panel(840, 460, 0x22406A, 0xF2C14E, radius: 22f, ppu: 100f);
        fi.size = new Vector2(8.4f, 4.6f);
        fi.raycastTarget = false;
        fi.sortingOrder = 0;
        // Caption, close button and stage are looked up and restyled only if found; an overlay
        // without one still works.
        var caption = t.Find("Caption")?.gameObject.GetComponent<TextLabel>();
        if (caption != null)
        {
            caption.text = DemoVideoLabel;
            caption.color = LevelEndTemplates.Gold;
        }
        Text(t, "Note", DemoVideoNote, 0.22f, false, UiArt.MessageColor, new Vector2(0f, -2.65f));
        // the close button in the game's button style
        var close = t.Find("CloseButton")?.gameObject.GetComponent<UIImage>();
        if (close != null)
        {
            close.sprite = UiArt.Button(close.size, ButtonStyle.Neutral);
            // A white tint leaves the new sprite's own colours unchanged.
            close.color = Vector4.One;
            var edge = close.transform.Find("Edge");
            if (edge != null) GameObject.Destroy(edge.gameObject);
        }
        var stage = picture.gameObject.GetComponent<UIImage>();
        if (stage != null)
        {
            stage.sprite = Sprites.Backdrop("meadow");
            stage.color = Vector4.One;
        }

        // the clip: a groove, marbles rolling along it, a burst and a star that rises
        var groove = Image(picture, "Groove", Sprites.Panel(760, 70, 0x3B3026, 0xD9C7A3, radius: 34f, ppu: 100f), new Vector2(7.2f, 0.66f), new Vector2(0f, -0.9f), 2);
        _ = groove;
        const int count = 7;
        // Needs one entry per ball. The first three must match, because they are the ones that
        // burst together.
        int[] colours = { 0, 0, 0, 3, 1, 1, 4 };
        var balls = new Transform[count];
        for (int i = 0; i < count; i++)
            balls[i] = Image(picture, $"Ball{i}", Sprites.Ball(colours[i]), new Vector2(0.55f, 0.55f), new Vector2(-5f, -0.9f), 4).transform;
        var burst = Image(picture, "Burst", Sprites.Glow, new Vector2(2f, 2f), new Vector2(0.35f, -0.9f), 5);
        var star = Image(picture, "Star", UiArt.Star, new Vector2(1.1f, 1.1f), new Vector2(0.35f, -0.9f), 6);
        var word = Text(picture, "Word", "Great!", 0.5f, true, LevelEndTemplates.Gold, new Vector2(0f, 1.2f));
        // Lifts the word above the star at 6; Text had set it to 5.
        word.sortingOrder = 7;
        return (elapsed, length) =>
        {
            // Progress from 0 to 1. A length of zero or less counts as finished, which avoids the
            // division and shows the end pose.
            float k = length > 0f ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;
            // roll in until 55%, the first three (one colour) burst at 60%, the star rises after
            float roll = MathF.Min(k / 0.55f, 1f);
            bool burst3 = k >= 0.6f;
            for (int i = 0; i < count; i++)
            {
                // Ball 0 leads and each next one trails by 0.55, a ball's width, so they touch.
                // Halfway through the roll (k = 0.275) ball 0 is at -4.2 + 2.45 = -1.75; at the
                // end the first three rest at 0.70, 0.15 and -0.40, around the burst at 0.35.
                float x = -4.2f + roll * 4.9f - i * 0.55f;
                var b = balls[i];
                b.localPosition = new Vector3(x, -0.9f, 0f);
                var img = b.gameObject.GetComponent<UIImage>()!;
                // The three fade out over 0.08 of the clip while they grow: at k = 0.64 they are
                // half transparent at scale 1.24, and from 0.68 on invisible.
                float fade = i < 3 && burst3 ? MathF.Max(0f, 1f - (k - 0.6f) / 0.08f) : 1f;
                img.color = new Vector4(1f, 1f, 1f, fade);
                b.localScale = Vector3.One * (i < 3 && burst3 ? 1f + (k - 0.6f) * 6f : 1f);
            }
            // The glow is brightest at 0.6 and gone by 0.8.
            float b2 = burst3 ? MathF.Max(0f, 1f - (k - 0.6f) / 0.2f) : 0f;
            burst.color = new Vector4(1f, 0.9f, 0.5f, b2);
            // Drives the star's opacity, height and spin together. At k = 0.75 it is 0.5: half
            // visible, at y = -0.1, turned 180 degrees. At 0.9 it ends upright at y = 0.7 after a
            // full turn, just as the word appears.
            float rise = burst3 ? Math.Clamp((k - 0.6f) / 0.3f, 0f, 1f) : 0f;
            star.color = new Vector4(1f, 1f, 1f, rise);
            star.transform.localPosition = new Vector3(0.35f, -0.9f + rise * 1.6f, 0f);
            star.transform.localEulerZ = rise * 360f;
            word.color = new Vector4(word.color.X, word.color.Y, word.color.Z, k >= 0.9f ? 1f : 0f);
        };
    }

    /// <summary>
    /// Size comes before position here, and both are Vector2, so a swapped pair still compiles.
    /// </summary>
    private static UIImage Image(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 at, int order)
    {
        var go = parent.gameObject.world.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = sprite;
        img.size = size;
        img.raycastTarget = false;
        img.sortingOrder = order;
        return img;
    }

    /// <summary>
    /// Order 5 puts texts over the panel, pictures and button faces, but under button labels at 6.
    /// </summary>
    private static TextLabel Text(Transform parent, string name, string text, float size, bool bold, Vector4 color, Vector2 at)
    {
        var label = DialogLayout.Text(parent, name, text, size, bold, color);
        label.transform.localPosition = new Vector3(at, 0f);
        label.sortingOrder = 5;
        return label;
    }

    /// <summary>
    /// Call it once the label has its text: Refresh applies the wrapping at once.
    /// </summary>
    private static void Fit(TextLabel label, float width)
    {
        var fit = label.gameObject.AddComponent<Kestrune.UI.Dialogs.TextFit>();
        fit.mode = Kestrune.UI.Dialogs.TextFit.Mode.Wrap;
        fit.maxWidth = width;
        fit.Refresh();
    }

    /// <summary>
    /// Raises the face to 3, above the panel at 1 and the ribbon and picture at 2, and its label to
    /// 6, so the label isn't hidden behind its own button.
    /// </summary>
    private static void Button(Transform parent, string name, string text, ButtonStyle style, Vector2 at, Vector2 size, Action onClick)
    {
        var b = DialogLayout.Button(parent, name, text, style, at, size, onClick);
        b.gameObject.GetComponent<UIImage>()!.sortingOrder = 3;
        var label = b.transform.Find("Label")?.gameObject.GetComponent<TextLabel>();
        if (label != null) label.sortingOrder = 6;
    }
}
