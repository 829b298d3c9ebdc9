using System.Globalization;
using Kestrune.Platform;

namespace Kestrune.Meta.Shop;

/// <summary>
/// Shows a product's price (and, when given a label for it, its title) as the store reports them. Until the
/// store has answered it shows <see cref="waitingText"/>; it fills in as soon as the store is ready.
/// </summary>
public class ProductPrice : Component
{
    public string productID = "";
    public TextLabel? priceLabel;
    public TextLabel? titleLabel;
    /// <summary>Format of the price text; {0} is the store's price.</summary>
    public string format = "{0}";
    public string waitingText = "...";

    private bool filled;

    protected internal override void Start()
    {
        if (!TryFill() && priceLabel != null) priceLabel.text = waitingText;
    }

    protected internal override void Update()
    {
        if (!filled) TryFill();
    }

    private bool TryFill()
    {
        var price = Purchaser.PriceOf(productID);
        if (price == null) return false;
        filled = true;
        if (priceLabel != null) priceLabel.text = string.Format(CultureInfo.InvariantCulture, format, price);
        var title = Purchaser.m_StoreController?.products.WithID(productID)?.metadata.localizedTitle;
        if (titleLabel != null && !string.IsNullOrEmpty(title)) titleLabel.text = title;
        return true;
    }
}
