/*
 * Builds the settings dialog and the two dialogs reached from it, the reset question and the list
 * of controls. Build walks down the panel with a running y, one RowStep per card, and stores each
 * slider, label and switch on SettingsDialog, which handles the clicks. Card and VolumeRow make
 * the cards, and whatever they hold is placed relative to the card's centre. The two extra prefabs
 * are handed to the dialog as fields. BuildControls fills a plain OK dialog with rows from
 * ControlList.
 */
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Play;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Content.UI;

/// <summary>
/// The settings dialog: a card per setting (music and sound volume with sliders, the aim guide's choice, full
/// screen), and along the bottom the controls, the reset of the progress (asked first) and Done. Also the
/// question before a reset and the list of controls, both stacked over the settings.
/// </summary>
public static class SettingsDialogTemplate
{
    public const string TitleText = "Settings";
    /// <summary>
    /// The height has to hold the header, five rows of RowStep and the answers; adding a row means
    /// raising it by 0.86.
    /// </summary>
    public static readonly Vector2 PanelSize = new(7.6f, 6.76f);
    public static readonly Vector2 CardSize = new(6.8f, 0.74f);
    /// <summary>
    /// Distance between row centres; with cards 0.74 high it leaves a gap of 0.12.
    /// </summary>
    public const float RowStep = 0.86f;
    public static readonly Vector2 AnswerSize = new(2.05f, 0.8f);
    public static readonly Vector2 TrackSize = new(2.9f, 0.22f);
    public const float KnobSize = 0.46f;

    /// <summary>
    /// Static fields are set in the order they are written, so Build must not run before this class
    /// is initialised: ResetQuestion, Controls and ControlList would still be null.
    /// </summary>
    public static readonly Prefab Prefab = new("SettingsDialog", Build);

    /// <summary>"Reset progress?": the destructive answer is the red one, keeping the progress the green one.</summary>
    public static readonly Prefab ResetQuestion = new("ResetProgressDialog", w => DialogTemplates.BuildYesNo<YesNoDialog>(w, "ResetProgressDialog",
        SettingsDialog.ResetTitle, SettingsDialog.ResetMessage, "Reset", "Keep", ButtonStyle.Cancel, ButtonStyle.Confirm).gameObject);

    public static readonly Prefab Controls = new("ControlsDialog", BuildControls);

    /// <summary>What each key and button does, as the controls screen lists it.</summary>
    public static readonly (string action, string keys)[] ControlList =
    {
        ("Aim", "mouse · ← → arrow keys · left stick or d-pad"),
        ("Fire", "hold the left button · Enter · pad A or right trigger"),
        ("Swap the two balls", "right click · Space · click the cannon · pad X"),
        ("Move the cannon", "click a mark · Tab or pad Y: the next mark"),
        ("Pause, back, close", "Escape · pad Start (B closes a dialog)"),
        ("Boosters", "the buttons along the bottom"),
        ("Scroll the map", "mouse wheel · drag · ↑ ↓"),
        ("In a dialog", "← → ↑ ↓ or Tab choose · Enter or pad A presses"),
        ("Play (title, map)", "Enter · pad A: the newest level"),
        ("Full screen", "F11 · Alt+Enter"),
        ("Screenshot", "F12"),
    };

    public static GameObject Build(World world)
    {
        var d = DialogLayout.Root<SettingsDialog>(world, "SettingsDialog");
        DialogLayout.Panel(d, PanelSize);
        DialogLayout.Title(d, PanelSize, TitleText);
        DialogLayout.CloseButton(d, PanelSize, d.Close);
        d.resetQuestion = ResetQuestion;
        d.controls = Controls;

        // Centre of the first card. Cards reach 0.37 up from their centre, so 0.18 stays free
        // below the header.
        float y = PanelSize.Y * 0.5f - DialogLayout.HeaderHeight - 0.55f;
        (d.musicSlider, d.musicValue) = VolumeRow(d, "Music", LevelEndArt.MusicIcon, y);
        y -= RowStep;
        (d.soundSlider, d.soundValue) = VolumeRow(d, "Sound", LevelEndArt.SoundIcon, y);
        y -= RowStep;

        var aim = Card(d, "AimGuideRow", "Aim guide", y);
        // Made with an empty label, because the choice is shown through aimGuideText, set just
        // below.
        var aimButton = DialogLayout.Button(aim, "AimGuideButton", "", ButtonStyle.Neutral,
            new Vector2(CardSize.X * 0.5f - 1.3f, 0f), new Vector2(2.4f, 0.6f), d.OnAimGuideClick);
        // Depends on the button's child being named "Label"; the "!" only quiets the compiler, so
        // a renamed child would throw here.
        d.aimGuideText = aimButton.transform.Find("Label")!.gameObject.GetComponent<TextLabel>();
        y -= RowStep;

        var full = Card(d, "FullScreenRow", "Full screen", y);
        var switchSize = new Vector2(1.05f, 0.5f);
        var go = world.CreateObject("FullScreenSwitch", full);
        // The switch's right edge ends at 3.15, in line with the right-aligned volume values
        // above.
        go.transform.localPosition = new Vector3(CardSize.X * 0.5f - switchSize.X * 0.5f - 0.25f, 0f, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = LevelEndArt.Switch(false, switchSize);
        img.size = switchSize;
        img.sortingOrder = DialogLayout.ButtonOrder;
        go.AddComponent<Button>();
        var sw = go.AddComponent<OnOffSwitch>();
        sw.onSprite = LevelEndArt.Switch(true, switchSize);
        sw.offSprite = LevelEndArt.Switch(false, switchSize);
        // No onChanged is set here, unlike the switches of the pause dialog; the dialog gets the
        // switch itself through this field.
        d.fullScreenSwitch = sw;
        y -= RowStep;

        var hints = Card(d, "HintsRow", "Tutorial hints", y);
        DialogLayout.Button(hints, "ResetHintsButton", "Show again", ButtonStyle.Neutral,
            new Vector2(CardSize.X * 0.5f - 1.3f, 0f), new Vector2(2.4f, 0.6f), d.OnResetHintsClick);

        // The answers are placed from the panel's bottom and not from y, so they do not move when
        // a row is added above.
        var row = DialogLayout.ButtonRow(PanelSize, 3, AnswerSize.X);
        DialogLayout.Button(d.transform, "ControlsButton", "Controls", ButtonStyle.Neutral, row[0], AnswerSize, d.OnControlsClick);
        DialogLayout.Button(d.transform, "ResetButton", "Reset progress", ButtonStyle.Cancel, row[1], AnswerSize, d.OnResetClick);
        DialogLayout.Button(d.transform, "DoneButton", "Done", ButtonStyle.Confirm, row[2], AnswerSize, d.OnDoneClick);
        return d.gameObject;
    }

    /// <summary>
    /// A card with its caption at the left. The caption may run from -3.1 to -0.9 and shrinks
    /// beyond that, which keeps it clear of the controls at the right.
    /// </summary>
    private static Transform Card(Dialog d, string name, string caption, float y)
    {
        var card = DialogLayout.Card(d.transform, name, new Vector2(0f, y), CardSize).transform;
        LevelEndTemplates.Label(card, "Name", caption, 0.32f, true, UiArt.TitleColor, new Vector2(-CardSize.X * 0.5f + 0.3f, 0f), 2.2f, TextAlign.Left);
        return card;
    }

    /// <summary>
    /// A volume card, measured from its centre: the name runs from -2.65 to at most -1.15, the
    /// groove from -0.9 to 2.0, and the value from 2.15 to 3.15. Changing the track's length or
    /// place means checking both neighbours.
    /// </summary>
    private static (Slider, TextLabel) VolumeRow(SettingsDialog d, string name, Sprite icon, float y)
    {
        var world = d.gameObject.world;
        var card = DialogLayout.Card(d.transform, name + "Row", new Vector2(0f, y), CardSize).transform;
        float left = -CardSize.X * 0.5f;
        LevelEndTemplates.Icon(card, "Icon", icon, new Vector2(left + 0.4f, 0f), 0.38f);
        LevelEndTemplates.Label(card, "Name", name, 0.32f, true, UiArt.TitleColor, new Vector2(left + 0.75f, 0f), 1.5f, TextAlign.Left);

        var go = world.CreateObject(name + "Slider", card);
        go.transform.localPosition = new Vector3(0.55f, 0f, 0f);
        var track = go.AddComponent<UIImage>();
        track.sprite = SettingsArt.Track(TrackSize);
        track.size = TrackSize;
        track.sortingOrder = DialogLayout.ButtonOrder;
        var fillObj = world.CreateObject("Fill", go.transform);
        var fill = fillObj.AddComponent<UIImage>();
        fill.sprite = SettingsArt.Fill(TrackSize);
        // The fill is as large as the whole groove; the horizontal fill method shows part of it,
        // so its rounded left end is not squeezed at low volume.
        fill.size = TrackSize;
        fill.fillMethod = FillMethod.Horizontal;
        // Takes no clicks, so that a press on the lit part reaches the slider's own object beneath
        // it.
        fill.raycastTarget = false;
        fill.sortingOrder = DialogLayout.TextOrder;
        var knob = SceneImage(world, go.transform, "Knob", SettingsArt.Knob(KnobSize), new Vector2(KnobSize, KnobSize), DialogLayout.ButtonTextOrder);
        var slider = go.AddComponent<Slider>();
        // Must equal the drawn groove's width, or the knob's travel and the picture would
        // disagree.
        slider.length = TrackSize.X;
        // Much taller than the 0.22 groove, so it is easier to hit, yet below the 0.86 row step,
        // so the strips of two volume rows do not overlap.
        slider.hitHeight = 0.6f;
        slider.handle = knob.transform;
        slider.fill = fill;

        var value = LevelEndTemplates.Label(card, "Value", "100%", 0.3f, true, LevelEndTemplates.Gold, new Vector2(CardSize.X * 0.5f - 0.25f, 0f), 1f, TextAlign.Right);
        return (slider, value);
    }

    /// <summary>
    /// An image centred on its parent. Unlike LevelEndTemplates.Icon it takes the full size and
    /// leaves raycastTarget as it is.
    /// </summary>
    private static UIImage SceneImage(World world, Transform parent, string name, Sprite sprite, Vector2 size, int order)
    {
        var go = world.CreateObject(name, parent);
        var img = go.AddComponent<UIImage>();
        img.sprite = sprite;
        img.size = size;
        img.sortingOrder = order;
        return img;
    }

    private static GameObject BuildControls(World world)
    {
        var panel = new Vector2(9.6f, 7.0f);
        var d = DialogTemplates.BuildOk(world, "ControlsDialog", "Controls", "", "OK", panel);
        // The rows take the place of the message, which was given an empty text and may be absent.
        if (d.message != null) d.message.SetActive(false);
        float top = panel.Y * 0.5f - DialogLayout.HeaderHeight - 0.38f;
        // the rows share the room above the OK button
        float step = MathF.Min(0.45f, 4.5f / ControlList.Length);
        for (int i = 0; i < ControlList.Length; i++)
        {
            var (action, keys) = ControlList[i];
            // Eleven entries give a step of 4.5 / 11, about 0.41, so the last row lies 4.09 below
            // the first. Up to ten entries keep the full 0.45; longer lists move closer together,
            // but the text size stays the same.
            float y = top - i * step;
            LevelEndTemplates.Label(d.transform, $"Action{i}", action, 0.27f, true, LevelEndTemplates.Gold, new Vector2(-panel.X * 0.5f + 0.45f, y), 2.8f, TextAlign.Left);
            // The keys start at -1.45, just right of the action column, which ends at -1.55. They
            // may reach 4.05 before they shrink, well inside the panel's edge at 4.8.
            LevelEndTemplates.Label(d.transform, $"Keys{i}", keys, 0.26f, false, UiArt.MessageColor, new Vector2(-panel.X * 0.5f + 3.35f, y), 5.5f, TextAlign.Left);
        }
        return d.gameObject;
    }
}
