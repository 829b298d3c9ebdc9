using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Shop;

/// <summary>The big-order offer: one large bundle of rubies and boosters for real money. Level play stops while it is open.</summary>
public class OrderShop : Dialog
{
    protected internal override void Awake()
    {
        base.Awake();
        onDialogClosed += _ => ShopPause.Resume();
    }

    protected internal override void Start()
    {
        base.Start();
        StartCoroutine(ShopPause.PauseAfterDelay(this));
    }

    public void BuyProduct(int index)
    {
        var purchaser = Purchaser.instance;
        if (purchaser == null || purchaser.IsDestroyed)
        {
            Log.Error("BuyProduct: this scene has no Purchaser.");
            return;
        }
        purchaser.BuyProduct(index);
    }

    /// <summary>The buy button: the big order's entry of the scene's product list.</summary>
    public void BuyBigOrder()
    {
        var purchaser = Purchaser.instance;
        int index = purchaser == null || purchaser.IsDestroyed ? -1 : purchaser.IndexOf(Purchaser.BIG_ORDER_ID);
        if (index < 0)
        {
            Log.Error($"The big order cannot be bought: \"{Purchaser.BIG_ORDER_ID}\" is not in this scene's product list.");
            return;
        }
        BuyProduct(index);
    }

    /// <summary>The close button.</summary>
    public void DongDialog()
    {
        Close();
        CloseDialog();
    }

    public void CloseDialog() => ShopPause.Resume();
}
