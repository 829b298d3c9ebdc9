using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Remote;

/// <summary>
/// Fetches the list of cross-promotions of other games ("promote.txt") when its scene starts, keeps the last
/// text in the preference store (in the clear), and downloads every promotion's picture into the picture
/// cache. A promotion is offered only once its picture is cached. A promoted game that is installed after
/// its install link was opened pays its reward once (the game cannot see other games, so in practice never).
/// </summary>
public sealed class PromoteController : ConnectServer
{
    public const string PromoteFile = "promote.txt";
    public const string KeyPrefix = "promotes_";
    public const string ClickedInstallSuffix = "_clicked_install";
    public const string RewardedSuffix = "_rewarded";
    /// <summary>Seconds the reward message stays on screen.</summary>
    public const float RewardToastSeconds = 1.5f;

    public static PromoteController? instance { get; private set; }

    /// <summary>The promotions, or null when no list is loaded.</summary>
    public List<Promote>? promotes;

    /// <summary>Where the last promotion text is stored: "promotes_" + <see cref="ConnectServer.versionAPI"/>.</summary>
    public string KeyPref => KeyPrefix + versionAPI;

    protected internal override void Awake()
    {
        instance = this;
    }

    protected internal override void Start()
    {
        promotes = GetStoredPromotes();
        CheckRewards();
        FetchServerFile(PromoteFile, ApplyPromotion);
    }

    protected internal override void OnApplicationPause(bool paused) => CheckRewards();

    /// <summary>
    /// Store new promotion text (it replaces the stored copy even when it does not parse), take it as the list,
    /// and start downloading every promotion's picture.
    /// </summary>
    public void ApplyPromotion(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        StorePlain(KeyPref, data);
        promotes = Parse(data, "fetched");
        if (promotes == null) return;
        foreach (var p in promotes)
        {
            if (p.featureUrl.Length == 0) continue;
            StartCoroutine(CUtils.CachePicture(p.featureUrl));
        }
    }

    /// <summary>
    /// A promotion of this type whose picture is already cached, chosen at random among those; null when none
    /// qualifies or no list is loaded.
    /// </summary>
    public static Promote? GetPromote(PromoteType promoteType)
    {
        var controller = instance;
        var list = controller?.promotes;
        if (controller == null || list == null) return null;
        Promote? chosen = null;
        int seen = 0;
        foreach (var p in list)
        {
            if (p.type != promoteType || !CUtils.IsCacheExists(p.featureUrl)) continue;
            // one pass, each qualifying promotion equally likely
            seen++;
            if (controller.world.Random.Range(0, seen) == 0) chosen = p;
        }
        return chosen;
    }

    /// <summary>The player opened the install link of <paramref name="package"/>.</summary>
    public static void OnInstallClick(string package)
    {
        ArgumentNullException.ThrowIfNull(package);
        CPlayerPrefs.SetBool(package + ClickedInstallSuffix, true);
    }

    /// <summary>
    /// Reward every promoted game that is installed, whose install link was opened and that has not been
    /// rewarded yet: mark it rewarded, credit its rubies, show its reward message.
    /// </summary>
    public void CheckRewards()
    {
        if (promotes == null) return;
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in promotes)
        {
            string package = p.package;
            if (package.Length == 0 || !done.Add(package)) continue;
            if (CPlayerPrefs.GetBool(package + RewardedSuffix, false)) continue;
            if (!CUtils.IsAppInstalled(package)) continue;
            if (!CPlayerPrefs.GetBool(package + ClickedInstallSuffix, false)) continue;
            Reward(p);
        }
    }

    private static void Reward(Promote promote)
    {
        CPlayerPrefs.SetBool(promote.package + RewardedSuffix, true);
        if (promote.rewardType == RewardType.Currency && promote.rewardValue > 0)
            CurrencyController.CreditBalance(promote.rewardValue);
        if (promote.rewardMessage.Length > 0) Toast.ShowMessage(promote.rewardMessage, RewardToastSeconds);
    }

    /// <summary>The list in use; else the stored copy parsed (null when there is none or it does not parse).</summary>
    private List<Promote>? GetStoredPromotes()
    {
        if (promotes != null) return promotes;
        string? text = ReadPlain(KeyPref);
        return text == null ? null : Parse(text, "stored");
    }

    private List<Promote>? Parse(string text, string which)
    {
        if (!RemoteJson.TryParse<Promotes>(text, out var parsed, out var error))
        {
            Log.Warn($"The {which} promotion list (\"{KeyPref}\") does not parse ({error}); no promotion is offered.");
            return null;
        }
        return parsed.Normalize().promotes;
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }
}
