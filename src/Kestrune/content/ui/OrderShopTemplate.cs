/*
 * Builds the big-order offer's object tree once per call of Build and wires it to its OrderShop
 * component. The product is looked up in the live Purchaser at build time, so the ruby count is
 * fixed when the dialog is made. The boosters come from a constant list and share one row with the
 * rubies. The buy button calls BuyBigOrder, and its label is handed to a ProductPrice. The parts
 * are wrapped for ShopFit last.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Meta.Shop;
using Kestrune.Platform;

namespace Kestrune.Content.UI;

/// <summary>The big-order offer: the bundle's rubies and boosters in a row, and one buy button with the store's price.</summary>
public static class OrderShopTemplate
{
    public static readonly Vector2 PanelSize = new(7.8f, 4.7f);

    public static readonly Prefab Prefab = new("OrderShopDialog", Build);

    public static GameObject Build(World world)
    {
        var d = DialogLayout.Root<OrderShop>(world, "OrderShopDialog");
        DialogLayout.Panel(d, PanelSize);
        DialogLayout.Title(d, PanelSize, "Big Order");
        DialogLayout.CloseButton(d, PanelSize, d.DongDialog);
        DialogLayout.Message(d, PanelSize, "A big bundle for a long adventure", PanelSize.Y * 0.5f - DialogLayout.HeaderHeight - 0.42f);

        var purchaser = Purchaser.instance;
        // Index -1 covers a missing purchaser, a destroyed one and a product that is not listed.
        // The dialog is still built then, showing 0 rubies and logging a warning.
        int index = purchaser == null || purchaser.IsDestroyed ? -1 : purchaser.IndexOf(Purchaser.BIG_ORDER_ID);
        int rubies = index >= 0 ? purchaser!.iapItems[index].value : 0;
        if (index < 0) Log.Warn($"The big-order offer has no product: \"{Purchaser.BIG_ORDER_ID}\" is not in this scene's product list.");

        var items = new List<(Sprite icon, string amount)> { (ShopArt.Ruby, rubies.ToString(CultureInfo.InvariantCulture)) };
        foreach (var (boosterID, amount) in Purchaser.BIG_ORDER_BOOSTERS)
            items.Add((ShopArt.Booster(boosterID), "x" + amount.ToString(CultureInfo.InvariantCulture)));
        const float step = 1.4f;
        for (int i = 0; i < items.Count; i++)
        {
            // Centres the row on x = 0 for any item count: four items land at -2.1, -0.7, 0.7 and
            // 2.1, and a single one at 0.
            float x = (i - (items.Count - 1) * 0.5f) * step;
            var icon = world.CreateObject("Item" + i.ToString(CultureInfo.InvariantCulture), d.transform);
            icon.transform.localPosition = new Vector3(x, 0.25f, 0f);
            var img = icon.AddComponent<UIImage>();
            img.sprite = items[i].icon;
            img.size = new Vector2(0.85f, 0.85f * items[i].icon.worldHeight / items[i].icon.worldWidth);
            img.raycastTarget = false;
            img.sortingOrder = DialogLayout.TextOrder;
            var label = DialogLayout.Text(d.transform, "Amount" + i.ToString(CultureInfo.InvariantCulture), items[i].amount, 0.34f, true, Painter.Hex(0xFFD76A));
            label.transform.localPosition = new Vector3(x, -0.45f, 0f);
        }

        var buy = DialogLayout.Button(d.transform, "BuyButton", "...", ButtonStyle.Gold, new Vector2(0f, DialogLayout.ButtonRowY(PanelSize)), new Vector2(3.2f, 0.82f), d.BuyBigOrder);
        var price = buy.gameObject.AddComponent<ProductPrice>();
        price.productID = Purchaser.BIG_ORDER_ID;
        // Relies on the button having a child named "Label" that carries a TextLabel; under
        // another name this line would throw.
        price.priceLabel = buy.transform.Find("Label")!.gameObject.GetComponent<TextLabel>();
        price.format = "Buy for {0}";

        // Wrap only once the parts exist: anything put directly under the dialog afterwards would
        // lie outside the content that ShopFit targets.
        var content = ShopDialogTemplate.WrapInContent(d.transform);
        var fit = d.gameObject.AddComponent<ShopFit>();
        fit.target = content;
        fit.size = UiArt.PanelDrawSize(PanelSize);
        return d.gameObject;
    }
}
