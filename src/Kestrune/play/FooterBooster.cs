using Kestrune.Chain;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Shop;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// A booster button of the footer. A click spends one of the player's stored boosters and sets it off; with none
/// left it opens the shop's booster tab instead. A booster that would change nothing is refused and not spent.
/// </summary>
public sealed class FooterBooster : Component
{
    public const int RAIN = 0, BOMB = 1, MULTI_COLOR = 2, COLOR = 3, BACKWARD = 4;

    /// <summary>The booster's one name, the same in the footer, the shop, the offers and the hints.</summary>
    public static readonly string[] NAMES = { "Bomb Rain", "Bomb", "Joker", "Colour Ball", "Backward" };

    /// <summary>Which booster (the ids above).</summary>
    public int boosterID;
    /// <summary>The button's count label; its id names the stored count.</summary>
    public BoosterNumber? boosterNumber;

    /// <summary>What the last click did.</summary>
    public enum Outcome { Ignored, Shop, Refused, Used }

    /// <summary>Raised after every click with what it did (the button's look follows it).</summary>
    public event Action<Outcome>? onClicked;

    private int CountID => boosterNumber != null ? boosterNumber.boosterID : boosterID;

    public void OnClick() => onClicked?.Invoke(Use());

    /// <summary>The click's work, returning what it did.</summary>
    public Outcome Use()
    {
        var main = MainController.instance;
        if (main == null || main.status == MainController.Status.Completed) return Outcome.Ignored;
        if (Velmora.Utils.GetBoosterNumber(CountID) < 1)
        {
            ShopDialog.Open(ShopDialog.BoosterTab);
            return Outcome.Shop;
        }
        var shooter = BallShooter.instance;
        var current = shooter?.slots[0].sphere;
        switch (boosterID)
        {
            case RAIN:
                var mono = MonoUtils.instance;
                if (mono.numDroppingBomb != 0) return Outcome.Refused;
                Spend();
                mono.StartCoroutine(mono.RainBomb());
                return Outcome.Used;
            case BOMB:
                if (current != null && current.type == Sphere.Type.Bomb) return Outcome.Refused;
                Spend();
                shooter!.CreateBomb();
                return Outcome.Used;
            case MULTI_COLOR:
                if (current != null && current.type == Sphere.Type.MultiColor) return Outcome.Refused;
                Spend();
                shooter!.CreateMultiColors();
                return Outcome.Used;
            case COLOR:
                if (current != null && current.type == Sphere.Type.Color) return Outcome.Refused;
                Spend();
                shooter!.CreateColor();
                return Outcome.Used;
            case BACKWARD:
                if (!GameState.IsNormal()) return Outcome.Refused;
                Spend();
                SphereController.Backward();
                return Outcome.Used;
            default:
                return Outcome.Ignored;
        }
    }

    private void Spend()
    {
        Velmora.Utils.ChangeBoosterNumber(CountID, -1);
        PlayStats.Current.boostersUsed++;
    }
}
