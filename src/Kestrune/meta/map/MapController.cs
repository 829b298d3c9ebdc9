using System.Collections;
using System.Numerics;
using Kestrune.Meta.Progress;
using Kestrune.Meta.Scenes;
using Kestrune.Meta.Shop;
using Kestrune.Platform;
using Kestrune.UI.Camera;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Map;

/// <summary>
/// The map scene's controller. When the map opens it scrolls to the newest unlocked level; before its
/// first frame it shows the more-games button from level 5 and the big-order button from level 30, and
/// at unlocked level 3 and every multiple of 6 above 6 it asks the platform for its in-app review
/// prompt. Its public operations are bound to the map's buttons.
/// </summary>
public sealed class MapController : BaseController
{
    /// <summary>The unlocked level from which the more-games button shows.</summary>
    public const int MoreGamesLevel = 5;
    /// <summary>The unlocked level from which the big-order offer shows.</summary>
    public const int BigOrderLevel = 30;
    /// <summary>Where the newest level comes to rest, in view half-heights from the bottom of the view (see <see cref="ScrollToNewest"/>): 0.6 above it.</summary>
    public const float NewestLevelOffset = -0.6f;

    /// <summary>Parent of the level buttons: its children are levels 1, 2, 3 … in order.</summary>
    public Transform? levelButtons;
    /// <summary>The scrolled content.</summary>
    public MapScroll? content;
    /// <summary>The more-games button.</summary>
    public GameObject? More;
    /// <summary>The unlocked level when the map opened.</summary>
    public int unlockLevel;
    /// <summary>The big-order offer's button.</summary>
    public GameObject? Bigorder;

    private IReviewService? _reviewManager;

    /// <summary>The review prompt routine under way (or the last one).</summary>
    public Routine? reviewRoutine { get; private set; }

    protected internal override void Awake()
    {
        base.Awake();
        unlockLevel = LevelController.GetUnlockLevel();
        ScrollToNewest();
    }

    protected internal override void Start()
    {
        base.Start();
        if (unlockLevel >= MoreGamesLevel) More?.SetActive(true);
        if (ShouldAskForReview(unlockLevel)) ShowTheReview();
        if (unlockLevel >= BigOrderLevel) Bigorder?.SetActive(true);
    }

    /// <summary>Unlocked level 3, and every multiple of 6 above 6, ask for a review.</summary>
    public static bool ShouldAskForReview(int unlocked) => unlocked == 3 || (unlocked > 6 && unlocked % 6 == 0);

    /// <summary>
    /// Scroll so that the newest unlocked level (or the last button, when the unlocked level is beyond it)
    /// rests a little above the bottom of the view, without showing anything past the content's ends.
    /// </summary>
    public void ScrollToNewest()
    {
        if (content == null || levelButtons == null) return;
        float h = InterfaceHalfHeight() * MapScroll.PixelsPerUnit;
        float top = content.height - 2f * h;
        int count = levelButtons.childCount;
        if (count == 0)
        {
            content.SetAnchoredPosition(Vector2.Zero);
            return;
        }
        int index = Math.Clamp(Math.Min(unlockLevel - 1, count - 1), 0, count - 1);
        float b = levelButtons.GetChild(index).localPosition.Y * MapScroll.PixelsPerUnit + h * NewestLevelOffset;
        float y = b > top ? -top : MathF.Min(-b, 0f);
        content.SetAnchoredPosition(new Vector2(0f, y));
    }

    /// <summary>Half the height of the interface's design frame in world units.</summary>
    private float InterfaceHalfHeight()
    {
        // the interface camera's fitted half-height (the plain camera's view in a scene without the fitting)
        var ui = UICamera.instance;
        if (ui != null && !ui.IsDestroyed) return ui.height;
        var cam = world.mainCamera;
        return cam != null && !cam.IsDestroyed ? cam.orthographicSize : 3.6f;
    }

    /// <summary>A new shop dialog on its first tab, in place of any dialog showing.</summary>
    public void OpenShop() => ShopDialog.Open(0);

    public void OpenRateMe() => DialogController.instance.ShowDialog(DialogType.Rate, DialogShow.REPLACE_CURRENT);

    /// <summary>The store page of the studio's other games (a setting; nothing visible happens without it).</summary>
    public void MoreGame() => MoreGamesPage.Open();

    /// <summary>Start the in-app review prompt.</summary>
    public void ShowTheReview() => reviewRoutine = StartCoroutine(Review());

    private IEnumerator Review()
    {
        _reviewManager ??= ReviewServices.Create();
        var request = _reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.isDone);
        if (request.error != null || request.result == null)
        {
            Log.Info($"No in-app review this time: {request.error ?? "no review flow"}.");
            yield break;
        }
        var launch = _reviewManager.LaunchReviewFlow(request.result);
        yield return new WaitUntil(() => launch.isDone);
        if (launch.error != null) Log.Info($"The in-app review did not finish: {launch.error}.");
    }
}
