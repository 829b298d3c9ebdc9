/*
 * Builds the pause dialog of a level and connects its controls to the handlers of PauseDialog.
 * Build lays out the header from the panel's top edge, then two switch rows, then the answers
 * along the bottom. Each SwitchRow returns its OnOffSwitch, which Build stores on the dialog so
 * that the dialog can reach both. SettingsButton needs only a parent, a place and a diameter, so
 * other screens can use it too.
 */
using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Play;
using Kestrune.Platform;

namespace Kestrune.Content.UI;

/// <summary>
/// The pause dialog of level play: "Paused" with the settings' gear, a row each for the music and the sound switch, and the answers
/// Map (leave for the map), Replay and Resume. The close button resumes as well.
/// </summary>
public static class PauseDialogTemplate
{
    public const string TitleText = "Paused";
    public static readonly Vector2 PanelSize = new(6.8f, 4.4f);
    public static readonly Vector2 SwitchSize = new(1.05f, 0.5f);
    public static readonly Vector2 AnswerSize = new(1.85f, 0.8f);

    public static readonly Prefab Prefab = new("PauseDialog", Build);

    public static GameObject Build(World world)
    {
        var d = DialogLayout.Root<PauseDialog>(world, "PauseDialog");
        DialogLayout.Panel(d, PanelSize);
        DialogLayout.Title(d, PanelSize, TitleText);
        // One click runs CloseDialog and then Close, in that order; if the first throws, the
        // second does not run.
        LevelEndTemplates.CloseButton(d, PanelSize, d.CloseDialog, d.Close);
        // The gear sits 0.5 in from the panel's left edge (x = -2.9), halfway down the header.
        SettingsButton(d.transform, new Vector2(-PanelSize.X * 0.5f + 0.5f, PanelSize.Y * 0.5f - DialogLayout.HeaderHeight * 0.5f), DialogLayout.CloseButtonSize);

        float top = PanelSize.Y * 0.5f - DialogLayout.HeaderHeight;
        // Row centres are 0.86 apart and the cards 0.72 high, which leaves a gap of 0.14 between
        // them.
        d.music = SwitchRow(d, "Music", LevelEndArt.MusicIcon, top - 0.72f);
        d.sound = SwitchRow(d, "Sound", LevelEndArt.SoundIcon, top - 1.58f);

        // Three answers of 1.85 take 5.55 of the panel's 6.8; a wider AnswerSize or a fourth
        // answer has only 1.25 left for all gaps and margins.
        var row = DialogLayout.ButtonRow(PanelSize, 3, AnswerSize.X);
        DialogLayout.Button(d.transform, "MenuButton", "Map", ButtonStyle.Neutral, row[0], AnswerSize, d.OnYesClick);
        DialogLayout.Button(d.transform, "ReplayButton", "Replay", ButtonStyle.Neutral, row[1], AnswerSize, d.ReplayClick);
        DialogLayout.Button(d.transform, "ResumeButton", "Resume", ButtonStyle.Confirm, row[2], AnswerSize, d.OnNoClick);
        return d.gameObject;
    }

    /// <summary>A round gear button that opens the settings over whatever shows (they come back when it closes).</summary>
    public static Button SettingsButton(Transform parent, Vector2 at, float diameter)
    {
        var go = parent.gameObject.world.CreateObject("SettingsButton", parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var img = go.AddComponent<UIImage>();
        img.sprite = SettingsArt.GearButton(diameter);
        img.size = new Vector2(diameter, diameter);
        img.sortingOrder = DialogLayout.ButtonOrder;
        var button = go.AddComponent<Button>();
        // The button gets no click handler here; opening the settings is left to this component,
        // and STACK keeps the pause dialog beneath them.
        var open = go.AddComponent<Kestrune.UI.Dialogs.ButtonOpenDialog>();
        open.dialogType = Kestrune.UI.Dialogs.DialogType.Settings;
        open.dialogShow = Kestrune.UI.Dialogs.DialogShow.STACK;
        return button;
    }

    /// <summary>A card with the symbol, the name and the switch at the right end.</summary>
    private static OnOffSwitch SwitchRow(PauseDialog d, string name, Sprite icon, float y)
    {
        // Everything in the row is placed relative to the card's centre. The card is 5.9 wide, so
        // its left edge is at -2.95.
        var cardSize = new Vector2(PanelSize.X - 0.9f, 0.72f);
        var card = DialogLayout.Card(d.transform, name + "Row", new Vector2(0f, y), cardSize).transform;
        float left = -cardSize.X * 0.5f;
        LevelEndTemplates.Icon(card, "Icon", icon, new Vector2(left + 0.45f, 0f), 0.42f);
        LevelEndTemplates.Label(card, "Name", name, 0.34f, true, Art.UiArt.TitleColor, new Vector2(left + 0.85f, 0f), 2.5f, TextAlign.Left);

        var go = d.gameObject.world.CreateObject(name + "Switch", card);
        // Puts the switch's right edge 0.2 inside the card: 2.95 - 0.525 - 0.2 gives a centre of
        // 2.225.
        go.transform.localPosition = new Vector3(cardSize.X * 0.5f - SwitchSize.X * 0.5f - 0.2f, 0f, 0f);
        var img = go.AddComponent<UIImage>();
        // The image starts with the "on" picture whatever the setting is; the component below
        // holds both pictures, made at the same size so that a change does not stretch them.
        img.sprite = LevelEndArt.Switch(true, SwitchSize);
        img.size = SwitchSize;
        img.sortingOrder = DialogLayout.ButtonOrder;
        go.AddComponent<Button>();
        var sw = go.AddComponent<OnOffSwitch>();
        sw.onSprite = LevelEndArt.Switch(true, SwitchSize);
        sw.offSprite = LevelEndArt.Switch(false, SwitchSize);
        // Both rows report to the same handler, so a change to OnToggleChanged affects music and
        // sound alike.
        sw.onChanged = d.OnToggleChanged;
        return sw;
    }
}
