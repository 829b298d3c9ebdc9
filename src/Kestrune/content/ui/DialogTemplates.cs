using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.UI;

/// <summary>
/// The dialog templates made in code. The common dialogs (yes/no question, OK message, quit
/// confirmation, rating request) are complete here; the pause dialog, the shop, the continue offer and
/// the result are plain stand-ins in their layout for scenes without their own (level play has its
/// own pause dialog, continue offer and result, <see cref="LevelEndTemplates"/>; the shop comes with
/// <see cref="ShopObjects"/>).
/// </summary>
public static class DialogTemplates
{
    public const string QuitTitle = "Quit";
    public const string QuitMessage = "Do you really want to quit the game?";
    public const string RateTitle = "Enjoying Kestrune?";
    public const string RateMessage = "If you like the game, please take a moment to rate it. Thank you!";

    /// <summary>A yes/no question; the texts are set by whoever asks.</summary>
    public static readonly Prefab YesNo = new("YesNoDialog", w => BuildYesNo<YesNoDialog>(w, "YesNoDialog", "", "", "Yes", "No").gameObject);

    /// <summary>A message with an OK button; the texts are set by whoever shows it.</summary>
    public static readonly Prefab Ok = new("OkDialog", w => BuildOk(w, "OkDialog", "", "", "OK").gameObject);

    /// <summary>"Do you really want to quit the game?" Yes closes the game; staying, the safe answer, is the inviting green one.</summary>
    public static readonly Prefab QuitGame = new("QuitGameDialog", w => BuildYesNo<QuitGameDialog>(w, "QuitGameDialog", QuitTitle, QuitMessage, "Quit", "Stay", ButtonStyle.Cancel, ButtonStyle.Confirm).gameObject);

    /// <summary>The rating request, with a row of stars above the answers.</summary>
    public static readonly Prefab Rate = new("RateDialog", BuildRate);

    /// <summary>Stand-in pause dialog: yes leaves for the map, no resumes.</summary>
    public static readonly Prefab Pause = new("PauseDialog", w => BuildYesNo<YesNoDialog>(w, "PauseDialog", "Paused", "Take a breath. The chains will wait for you.", "Menu", "Resume", ButtonStyle.Neutral, ButtonStyle.Confirm).gameObject);

    /// <summary>Stand-in shop.</summary>
    public static readonly Prefab Shop = new("ShopDialog", w => BuildPlain(w, "ShopDialog", "Shop", "Boosters and rubies", new Vector2(8.4f, 5.6f)).gameObject);

    /// <summary>Stand-in big-order offer.</summary>
    public static readonly Prefab BigOrder = new("BigOrderDialog", w => BuildPlain(w, "BigOrderDialog", "Big Order", "A big bundle of rubies and boosters", DialogLayout.DefaultPanel).gameObject);

    /// <summary>Stand-in friend invitation.</summary>
    public static readonly Prefab InviteFriends = new("InviteFriendsDialog", w => BuildPlain(w, "InviteFriendsDialog", "Invite Friends", "Play together with your friends", DialogLayout.DefaultPanel).gameObject);

    /// <summary>Stand-in continue offer (level play's PromoteQuit).</summary>
    public static readonly Prefab ContinueOffer = new("ContinueDialog", w => BuildYesNo<YesNoDialog>(w, "ContinueDialog", "Continue?", "The chains reached the hole. Push them back and play on?", "Continue", "Give up", ButtonStyle.Gold, ButtonStyle.Cancel).gameObject);

    /// <summary>Stand-in level-end dialog (the back key does not close it).</summary>
    public static readonly Prefab Complete = new("CompleteDialog", w => BuildOk(w, "CompleteDialog", "Level Complete", "", "OK").gameObject);

    /// <summary>
    /// Templates of every dialog type for a scene, at the index of each type's value. Level play (the scene
    /// being built is scene 2) has its own pause dialog, continue offer and result; <paramref name="overrides"/>
    /// come last.
    /// </summary>
    public static List<Prefab?> ForScene(IReadOnlyDictionary<DialogType, Prefab>? overrides = null)
    {
        var list = new List<Prefab?>(new Prefab?[Enum.GetValues<DialogType>().Length]);
        list[(int)DialogType.QuitGame] = QuitGame;
        list[(int)DialogType.Pause] = Pause;
        list[(int)DialogType.Settings] = SettingsDialogTemplate.Prefab;
        list[(int)DialogType.YesNo] = YesNo;
        list[(int)DialogType.BigOrder] = BigOrder;
        list[(int)DialogType.Shop] = Shop;
        list[(int)DialogType.InviteFriends] = InviteFriends;
        list[(int)DialogType.PromoteQuit] = ContinueOffer;
        list[(int)DialogType.Complete] = Complete;
        list[(int)DialogType.Rate] = Rate;
        list[(int)DialogType.Achievements] = AchievementsDialogTemplate.Prefab;
        if (World.HasCurrent && World.Current.Scenes.activeSceneIndex == GameBoot.PlayScene)
            foreach (var (type, prefab) in LevelEndTemplates.LevelPlay) list[(int)type] = prefab;
        if (overrides != null)
            foreach (var (type, prefab) in overrides) list[(int)type] = prefab;
        return list;
    }

    /// <summary>A yes/no dialog of type <typeparamref name="T"/>: title, message and the two answers (yes on the left).</summary>
    public static T BuildYesNo<T>(World world, string name, string title, string message, string yes, string no,
        ButtonStyle yesStyle = ButtonStyle.Confirm, ButtonStyle noStyle = ButtonStyle.Cancel, Vector2? panelSize = null) where T : YesNoDialog, new()
    {
        var panel = panelSize ?? DialogLayout.DefaultPanel;
        var d = DialogLayout.Root<T>(world, name);
        DialogLayout.Panel(d, panel);
        DialogLayout.Title(d, panel, title);
        DialogLayout.Message(d, panel, message, DialogLayout.MessageY(panel));
        var row = DialogLayout.ButtonRow(panel, 2, DialogLayout.AnswerButton.X);
        DialogLayout.Button(d.transform, "YesButton", yes, yesStyle, row[0], DialogLayout.AnswerButton, d.OnYesClick);
        DialogLayout.Button(d.transform, "NoButton", no, noStyle, row[1], DialogLayout.AnswerButton, d.OnNoClick);
        return d;
    }

    /// <summary>An OK dialog: title, message and one button.</summary>
    public static OkDialog BuildOk(World world, string name, string title, string message, string ok, Vector2? panelSize = null)
    {
        var panel = panelSize ?? DialogLayout.DefaultPanel;
        var d = DialogLayout.Root<OkDialog>(world, name);
        DialogLayout.Panel(d, panel);
        DialogLayout.Title(d, panel, title);
        DialogLayout.Message(d, panel, message, DialogLayout.MessageY(panel));
        var row = DialogLayout.ButtonRow(panel, 1, DialogLayout.AnswerButton.X);
        DialogLayout.Button(d.transform, "OkButton", ok, ButtonStyle.Confirm, row[0], DialogLayout.AnswerButton, d.OnOkClick);
        return d;
    }

    /// <summary>A dialog with a title, a line of text and the close button.</summary>
    public static Dialog BuildPlain(World world, string name, string title, string message, Vector2 panel)
    {
        var d = DialogLayout.Root<Dialog>(world, name);
        DialogLayout.Panel(d, panel);
        DialogLayout.Title(d, panel, title);
        DialogLayout.Message(d, panel, message, 0f);
        DialogLayout.CloseButton(d, panel, d.Close);
        return d;
    }

    private static GameObject BuildRate(World world)
    {
        var panel = new Vector2(6.8f, 4.3f);
        var d = BuildYesNo<RateDialog>(world, "RateDialog", RateTitle, RateMessage, "Rate now", "Later", ButtonStyle.Gold, ButtonStyle.Neutral, panel);
        // the message moves up to leave a row for the stars
        if (d.message != null) d.message.transform.localPosition = new Vector3(0f, DialogLayout.MessageY(panel) + 0.3f, 0f);
        var stars = world.CreateObject("ReviewText", d.transform);
        stars.transform.localPosition = new Vector3(0f, DialogLayout.MessageY(panel) - 0.55f, 0f);
        for (int i = 0; i < 5; i++)
        {
            var s = world.CreateObject($"Star{i}", stars.transform);
            s.transform.localPosition = new Vector3((i - 2) * 0.52f, 0f, 0f);
            var img = s.AddComponent<UIImage>();
            img.sprite = UiArt.Star;
            img.size = new Vector2(0.46f, 0.46f);
            img.raycastTarget = false;
            img.sortingOrder = DialogLayout.TextOrder;
        }
        d.ReviewText = stars;
        return d.gameObject;
    }
}
