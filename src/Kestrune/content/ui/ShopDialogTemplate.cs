/*
 * Builds the shop dialog's whole object tree in code, from header and tabs down to the cards and
 * their buy buttons. Build is the entry point: it makes the root with its ShopDialog and
 * TabBehaviour, adds the header and tab buttons, fills one content object per tab, then moves the
 * finished tree under a single scalable child. The two tab builders compute a card grid from
 * ContentSize and wire each button to a method of the ShopDialog. The ruby tab reads
 * Purchaser.instance while it is being built, so the purchaser and its product list must be in
 * place before Build runs.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.UI;

/// <summary>
/// The shop dialog: the ruby balance in the header, two tabs ("Boosters" and "Rubies"), a card per booster
/// pack on the first and a card per ruby pack of the scene's <see cref="Purchaser"/> plus the free video on
/// the second. The prices on the ruby cards are the store's. Everything but the root sits under "Content",
/// which <see cref="ShopFit"/> scales down on windows too small for it.
/// </summary>
public static class ShopDialogTemplate
{
    /// <summary>
    /// In world units, like all sizes here. ContentSize and ContentCentre are not derived from it,
    /// so a new panel size means adjusting them by hand.
    /// </summary>
    public static readonly Vector2 PanelSize = new(10.4f, 6.2f);
    public static readonly Vector2 TabSize = new(2.7f, 0.62f);
    public static readonly string[] TabNames = { "Boosters", "Rubies" };

    /// <summary>Where the tabs' content goes (centre and size, relative to the panel's centre).</summary>
    public static readonly Vector2 ContentCentre = new(0f, -0.78f);
    /// <summary>
    /// Around the centre at y -0.78 this spans y from -2.93 to 1.37, which leaves 0.17 above the
    /// panel's bottom edge at -3.1 and 0.2 free on the left and right.
    /// </summary>
    public static readonly Vector2 ContentSize = new(10.0f, 4.3f);

    /// <summary>
    /// Static fields initialise in textual order, so Gold further down is not yet set at this
    /// point; Build must not run until the class has finished initialising.
    /// </summary>
    public static readonly Prefab Prefab = new("ShopDialog", Build);

    /// <summary>
    /// The order matters: the tabs' lists are filled by index, and the wrapping comes last because
    /// it moves only the children that exist by then.
    /// </summary>
    public static GameObject Build(World world)
    {
        var d = DialogLayout.Root<ShopDialog>(world, "ShopDialog");
        var tabs = d.gameObject.AddComponent<TabBehaviour>();
        d.tabs = tabs;
        DialogLayout.Panel(d, PanelSize);
        tabs.tabName = DialogLayout.Title(d, PanelSize, "Shop");
        DialogLayout.CloseButton(d, PanelSize, d.DongShop);
        float headerY = PanelSize.Y * 0.5f - DialogLayout.HeaderHeight * 0.5f;
        Balance(d.transform, new Vector2(-PanelSize.X * 0.5f + 0.65f, headerY));

        // The 0.47 is half a tab's height (0.31) plus a gap of 0.16 under the header.
        float tabY = PanelSize.Y * 0.5f - DialogLayout.HeaderHeight - 0.47f;
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A copy for each pass, because the click handler runs later and would otherwise see
            // the loop variable's final value, 2, for both tabs.
            int tab = i;
            // Centres the row on x = 0: with two tabs of 2.7 and a gap of 0.2 the centres are
            // -1.45 and 1.45.
            var x = (i - (TabNames.Length - 1) * 0.5f) * (TabSize.X + 0.2f);
            var (button, selected, label) = TabButton(d.transform, TabNames[i], new Vector2(x, tabY), () => tabs.SetCurrentTab(tab));
            tabs.tabButtons.Add(button);
            tabs.selectedTabs.Add(selected);
            tabs.tabNameObjects.Add(label);
        }

        // The cards are laid out around this object's origin, so moving ContentCentre moves a
        // tab's whole grid.
        var boosters = world.CreateObject("BoosterTab", d.transform);
        boosters.transform.localPosition = new Vector3(ContentCentre, 0f);
        BuildBoosterTab(d, boosters.transform);
        var rubies = world.CreateObject("RubyTab", d.transform);
        rubies.transform.localPosition = new Vector3(ContentCentre, 0f);
        BuildRubyTab(d, rubies.transform);
        // Contents go in the same order as TabNames, since buttons, selected plates, names and
        // contents share one index.
        tabs.tabContents.Add(boosters);
        tabs.tabContents.Add(rubies);
        // the booster tab is the one shown unless the caller selects another
        rubies.SetActive(false);
        // Both gold plates are created active, so the Rubies one is hidden here to agree with the
        // hidden content and with currentTab.
        tabs.selectedTabs[1].SetActive(false);
        tabs.currentTab = ShopDialog.BoosterTab;

        // Anything added directly to the root after this call would stay outside Content and miss
        // its scaling.
        var content = WrapInContent(d.transform);
        var fit = d.gameObject.AddComponent<ShopFit>();
        fit.target = content;
        fit.size = UiArt.PanelDrawSize(PanelSize);
        return d.gameObject;
    }

    /// <summary>Move everything built under <paramref name="root"/> into a "Content" child (which may be scaled).</summary>
    public static Transform WrapInContent(Transform root)
    {
        var content = root.gameObject.world.CreateObject("Content", root);
        // Loops over a snapshot because SetParent changes the root's children during the loop;
        // Content is itself one of them and must not become its own parent.
        foreach (var child in root.Children.ToArray())
            if (child != content.transform) child.SetParent(content.transform, false);
        return content.transform;
    }

    /// <summary>The ruby icon and the live balance.</summary>
    public static void Balance(Transform parent, Vector2 at)
    {
        var world = parent.gameObject.world;
        var icon = world.CreateObject("BalanceRuby", parent);
        icon.transform.localPosition = new Vector3(at, 0f);
        var img = icon.AddComponent<UIImage>();
        img.sprite = ShopArt.Ruby;
        img.size = new Vector2(0.46f, 0.46f);
        img.raycastTarget = false;
        img.sortingOrder = DialogLayout.TextOrder;
        var label = DialogLayout.Text(parent, "Balance", "", 0.34f, true, UiArt.TitleColor);
        label.alignment = TextAlign.Left;
        // The icon reaches 0.23 right of its centre, so the left-aligned text starts 0.09 after it
        // and grows away from the ruby as the number gets longer.
        label.transform.localPosition = new Vector3(at.X + 0.32f, at.Y, 0f);
        label.gameObject.AddComponent<CurrencyBallance>();
    }

    private static (Button button, GameObject selected, GameObject label) TabButton(Transform parent, string text, Vector2 at, Action onClick)
    {
        var world = parent.gameObject.world;
        var go = world.CreateObject(text + "Tab", parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = ShopArt.Tab(TabSize);
        img.size = TabSize;
        img.sortingOrder = DialogLayout.ButtonOrder;
        var button = go.AddComponent<Button>();
        button.onClick = onClick;
        var sel = world.CreateObject("Selected", go.transform);
        var selImg = sel.AddComponent<UIImage>();
        selImg.sprite = ShopArt.SelectedTab(TabSize);
        selImg.size = TabSize;
        // The plate lies over the button's own image, so it must not take the clicks meant for the
        // button.
        selImg.raycastTarget = false;
        selImg.sortingOrder = DialogLayout.TextOrder;
        var label = DialogLayout.Text(go.transform, "Name", text, DialogLayout.ButtonTextSize, true, Vector4.One);
        label.sortingOrder = DialogLayout.ButtonTextOrder;
        return (button, sel, label.gameObject);
    }

    /// <summary>
    /// The size is the width; the height follows from the sprite's proportions, so a picture twice
    /// as wide as tall gets half the height. Clicks pass through it.
    /// </summary>
    private static UIImage Icon(Transform parent, string name, Sprite sprite, Vector2 at, float size)
    {
        var go = parent.gameObject.world.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = sprite;
        img.size = new Vector2(size, size * sprite.worldHeight / sprite.worldWidth);
        img.raycastTarget = false;
        img.sortingOrder = DialogLayout.TextOrder;
        return img;
    }

    /// <summary>
    /// Adds a label that shrinks to stay within maxWidth, so long names or large amounts don't run
    /// over the card's edge.
    /// </summary>
    private static TextLabel Label(Transform parent, string name, string text, float size, bool bold, Vector4 color, Vector2 at, float maxWidth)
    {
        var label = DialogLayout.Text(parent, name, text, size, bold, color);
        label.transform.localPosition = new Vector3(at, 0f);
        var fit = label.gameObject.AddComponent<TextFit>();
        fit.mode = TextFit.Mode.Shrink;
        fit.maxWidth = maxWidth;
        fit.Refresh();
        return label;
    }

    private static readonly Vector4 Gold = Painter.Hex(0xFFD76A);

    // ---- the booster tab ----

    private static void BuildBoosterTab(ShopDialog d, Transform tab)
    {
        // This count drives the loop, so BoosterNames and ShopArt.Booster must cover the same ids;
        // the latter throws for an id it doesn't know.
        int n = ShopDialog.BOOSTER_NUMBERS.Count;
        const float gap = 0.14f;
        // With five boosters the four gaps take 0.56 of the 10.0, so each card is 1.888 wide and
        // the centres run from -4.056 to 4.056.
        float w = (ContentSize.X - gap * (n - 1)) / n;
        var size = new Vector2(w, ContentSize.Y - 0.1f);
        for (int id = 0; id < n; id++)
        {
            // Captured by the buy handler in place of the loop variable, which would be n by the
            // time of a click.
            int booster = id;
            float x = -ContentSize.X * 0.5f + w * 0.5f + id * (w + gap);
            var card = DialogLayout.Card(tab, "Booster" + id.ToString(CultureInfo.InvariantCulture), new Vector2(x, 0f), size, DialogLayout.ButtonOrder).transform;
            float top = size.Y * 0.5f;
            Label(card, "Name", ShopArt.BoosterNames[id], 0.25f, true, UiArt.TitleColor, new Vector2(0f, top - 0.32f), w - 0.2f);
            Icon(card, "Icon", ShopArt.Booster(id), new Vector2(0f, top - 1.15f), 1.0f);
            Label(card, "Amount", "x" + ShopDialog.BOOSTER_NUMBERS[id].ToString(CultureInfo.InvariantCulture), 0.44f, true, Gold, new Vector2(0f, top - 2.0f), w - 0.2f);
            Label(card, "Owned", "You have", 0.19f, false, UiArt.MessageColor, new Vector2(0f, top - 2.5f), w - 0.2f);
            var count = Label(card, "Count", "", 0.28f, true, UiArt.TitleColor, new Vector2(0f, top - 2.82f), w - 0.2f);
            count.gameObject.AddComponent<BoosterNumber>().boosterID = id;
            var buy = DialogLayout.Button(card, "BuyButton", ShopDialog.BOOSTER_PRICE.ToString(CultureInfo.InvariantCulture), ButtonStyle.Gold,
                new Vector2(0f, -top + 0.5f), new Vector2(w - 0.3f, 0.6f), () => d.OnBuyBoosterClick(booster));
            // Moves the price left to make room for the ruby on its right. It relies on the button
            // having a child named "Label".
            buy.transform.Find("Label")!.localPosition = new Vector3(-0.17f, 0.03f, 0f);
            Icon(buy.transform, "Ruby", ShopArt.Ruby, new Vector2(0.3f, 0.03f), 0.34f).sortingOrder = DialogLayout.ButtonTextOrder;
        }
    }

    // ---- the ruby tab ----

    private static void BuildRubyTab(ShopDialog d, Transform tab)
    {
        var purchaser = Purchaser.instance;
        var packs = new List<(int index, IAPItem item)>();
        if (purchaser != null && !purchaser.IsDestroyed)
        {
            for (int i = 0; i < purchaser.iapItems.Count; i++)
            {
                var item = purchaser.iapItems[i];
                // Keeps the item's position in the full list, because BuyProduct is given that
                // index. If the second of three items is filtered out, the packs carry 0 and 2,
                // not 0 and 1.
                if (item.productType == ProductType.Consumable && item.productID != Purchaser.BIG_ORDER_ID) packs.Add((i, item));
            }
        }
        else
        {
            Log.Warn("The shop's ruby tab has no products: this scene has no Purchaser.");
        }

        int cards = packs.Count + 1; // and the free video
        const int columns = 3;
        // Integer division rounded up: five packs and the video make 6 cards and (6 + 2) / 3 = 2
        // rows, while a seventh card starts a third.
        int rows = (cards + columns - 1) / columns;
        const float gap = 0.15f;
        float w = (ContentSize.X - gap * (columns - 1)) / columns;
        // Two rows would allow 2.075 each, so the cap of 2.05 applies; three rows shrink the cards
        // to about 1.33 so that the grid still fits.
        float h = MathF.Min(2.05f, (ContentSize.Y - gap * (rows - 1)) / rows);
        float gridH = rows * h + (rows - 1) * gap;
        var size = new Vector2(w, h);
        for (int c = 0; c < cards; c++)
        {
            int row = c / columns, col = c % columns;
            // Fills left to right, then downward, with the grid centred vertically. Two rows of
            // 2.05 have their centres at y 1.1 and -1.1.
            var at = new Vector2(-ContentSize.X * 0.5f + w * 0.5f + col * (w + gap), gridH * 0.5f - h * 0.5f - row * (h + gap));
            if (c < packs.Count) RubyCard(d, tab, packs[c].index, packs[c].item, at, size);
            else VideoCard(d, tab, at, size);
        }
        // With no packs the video card stands alone in the first column, and this text goes just
        // above it, at y 1.125. It also appears when a purchaser exists but has no suitable items.
        if (packs.Count == 0)
            Label(tab, "NoStore", "The store is not available right now.", 0.3f, false, UiArt.MessageColor, new Vector2(0f, gridH * 0.5f + 0.1f), ContentSize.X);
    }

    private static void RubyCard(ShopDialog d, Transform tab, int index, IAPItem item, Vector2 at, Vector2 size)
    {
        var card = DialogLayout.Card(tab, "Pack" + index.ToString(CultureInfo.InvariantCulture), at, size, DialogLayout.ButtonOrder).transform;
        // Splits the card into an icon on the left and a text column on the right. At a width of
        // 3.23 the column is 1.63 wide and ends 0.35 before the right edge.
        float iconX = -size.X * 0.5f + 0.7f, textX = 0.45f, textW = size.X - 1.6f;
        Icon(card, "Icon", ShopArt.Ruby, new Vector2(iconX, 0.1f), MathF.Min(1.0f, size.Y * 0.55f));
        Label(card, "Amount", item.value.ToString(CultureInfo.InvariantCulture), 0.42f, true, Gold, new Vector2(textX, size.Y * 0.27f), textW);
        var title = Label(card, "Title", item.value.ToString(CultureInfo.InvariantCulture) + " rubies", 0.21f, false, UiArt.MessageColor, new Vector2(textX, size.Y * 0.05f), textW);
        var buy = DialogLayout.Button(card, "BuyButton", "...", ButtonStyle.Gold, new Vector2(textX, -size.Y * 0.26f), new Vector2(textW, MathF.Min(0.58f, size.Y * 0.3f)), () => d.BuyProduct(index));
        var price = buy.gameObject.AddComponent<ProductPrice>();
        // Ties the price to the product by its ID, while the click handler uses the list index;
        // both come from the same item and must stay matched.
        price.productID = item.productID;
        price.priceLabel = buy.transform.Find("Label")!.gameObject.GetComponent<TextLabel>();
        price.titleLabel = title;
    }

    /// <summary>
    /// Uses the same measurements as RubyCard so that the two kinds line up in one grid; change
    /// them together.
    /// </summary>
    private static void VideoCard(ShopDialog d, Transform tab, Vector2 at, Vector2 size)
    {
        var card = DialogLayout.Card(tab, "FreeVideo", at, size, DialogLayout.ButtonOrder).transform;
        float iconX = -size.X * 0.5f + 0.7f, textX = 0.45f, textW = size.X - 1.6f;
        Icon(card, "Icon", ShopArt.Video, new Vector2(iconX, 0.1f), MathF.Min(1.0f, size.Y * 0.55f));
        Label(card, "Amount", "+" + Kestrune.Meta.Ads.AdController.VIDEO_REWARD.ToString(CultureInfo.InvariantCulture), 0.42f, true, Gold, new Vector2(textX, size.Y * 0.27f), textW);
        Label(card, "Title", "Free rubies", 0.21f, false, UiArt.MessageColor, new Vector2(textX, size.Y * 0.05f), textW);
        DialogLayout.Button(card, "WatchButton", "Watch a video", ButtonStyle.Confirm, new Vector2(textX, -size.Y * 0.26f), new Vector2(textW, MathF.Min(0.58f, size.Y * 0.3f)), d.VideoCoin);
    }
}
