using Kestrune.UI.Audio;
using System.Globalization;
using System.Numerics;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Platform.Http;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Remote;

/// <summary>
/// The first scene's quit question with an advert for another game: its cached feature picture, its message
/// and an install button that opens its store page. Yes quits the game.
/// </summary>
public class PromoteQuitDialog : YesNoDialog
{
    /// <summary>Shows the feature picture; its size on the template is the box the picture is fitted into.</summary>
    public UIImage? feature;
    public TextLabel? promoteMessage;
    public Button? installBtn;
    /// <summary>The promotion shown; null when none qualified.</summary>
    public Promote? promote;

    private Vector2 featureBox;

    protected internal override void Awake()
    {
        base.Awake();
        if (feature != null) featureBox = feature.size;
    }

    protected internal override void Start()
    {
        base.Start();
        onYesClick = world.RequestQuit;
        promote = PromoteController.GetPromote(PromoteType.QuitDialog);
        if (feature != null)
        {
            if (featureBox == Vector2.Zero) featureBox = feature.size;
            feature.enabled = false; // until the picture is here
        }
        if (promote == null)
        {
            installBtn?.gameObject.SetActive(false);
            promoteMessage?.gameObject.SetActive(false);
            return;
        }
        StartCoroutine(CUtils.LoadPicture(promote.featureUrl, ShowFeature, promote.featureWidth, promote.featureHeight, true));
        if (promoteMessage != null)
        {
            if (string.IsNullOrEmpty(promote.message)) promoteMessage.gameObject.SetActive(false);
            else
            {
                promoteMessage.text = promote.message;
                promoteMessage.GetComponent<TextFit>()?.Refresh();
            }
        }
    }

    /// <summary>Open the promoted game's store page, remember the click, close.</summary>
    public void OnInstallClick()
    {
        if (promote != null)
        {
            OpenStorePage(promote.package);
            PromoteController.OnInstallClick(promote.package);
        }
        Sound.PlayButton(Sound.Button.Default);
        Close();
    }

    /// <summary>Put the picture in the feature image, fitted into its box with its shape kept.</summary>
    private void ShowFeature(Texture picture)
    {
        if (feature == null || feature.IsDestroyed) return;
        float w = promote is { featureWidth: > 0, featureHeight: > 0 } ? promote.featureWidth : picture.width;
        float h = promote is { featureWidth: > 0, featureHeight: > 0 } ? promote.featureHeight : picture.height;
        var box = featureBox == Vector2.Zero ? new Vector2(w, h) / 100f : featureBox;
        float scale = MathF.Min(box.X / w, box.Y / h);
        feature.sprite = new Sprite(picture, 100f);
        feature.size = new Vector2(w * scale, h * scale);
        feature.enabled = true;
    }

    /// <summary>The store listing of <paramref name="package"/>, from <see cref="RemoteSettings.storePageFormat"/>; null when it is not a web address.</summary>
    public static string? StorePageAddress(string package)
    {
        if (string.IsNullOrWhiteSpace(package)) return null;
        string url = string.Format(CultureInfo.InvariantCulture, RemoteSettings.Current.storePageFormat, Uri.EscapeDataString(package));
        return WebAddress.TryParse(url, out var uri) ? uri.AbsoluteUri : null;
    }

    private static void OpenStorePage(string package)
    {
        var url = StorePageAddress(package);
        if (url == null)
        {
            Log.Warn($"No store page for the promoted game '{package}'.");
            return;
        }
        if (StorePage.opener == null)
        {
            Log.Info($"Store page: {url}");
            return;
        }
        StorePage.opener(url);
    }
}
