using Kestrune.Platform;

namespace Kestrune.Meta.Shop;

/// <summary>One product of the ruby tab: the store's id, how the store treats it, and the rubies it credits.</summary>
public sealed class IAPItem
{
    public string productID;
    public ProductType productType;
    public int value;

    public IAPItem(string productID, ProductType productType, int value)
    {
        this.productID = productID;
        this.productType = productType;
        this.value = value;
    }

    public override string ToString() => $"{productID} ({productType}, {value} rubies)";
}
