/*
 * Builds the quit dialog that also shows another game. Build, handed to Prefab as its factory,
 * stacks question, picture and message downwards from the header's lower edge, then adds a row of
 * three buttons. Picture and message start empty; the dialog component gets references to them and
 * to the install button.
 */
using System.Numerics;
using Kestrune.Content.UI;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Remote;

/// <summary>
/// The template of the first scene's promoting quit dialog (dialog type 7 there): the quit question, the
/// other game's picture and message, and three answers: quit, install, stay.
/// </summary>
public static class PromoteQuitDialogTemplate
{
    public const string Title = "Quit";
    public const string Question = "Do you really want to quit the game?";
    public static readonly Vector2 PanelSize = new(7.8f, 5.6f);
    /// <summary>The box the feature picture is fitted into.</summary>
    public static readonly Vector2 FeatureBox = new(4.6f, 2.0f);

    public static readonly Prefab Prefab = new("PromoteQuitDialog", Build);

    private static GameObject Build(World world)
    {
        var panel = PanelSize;
        var d = DialogLayout.Root<PromoteQuitDialog>(world, "PromoteQuitDialog");
        DialogLayout.Panel(d, panel);
        DialogLayout.Title(d, panel, Title);
        float top = panel.Y * 0.5f - DialogLayout.HeaderHeight;
        DialogLayout.Message(d, panel, Question, top - 0.3f);

        var featureGo = world.CreateObject("Feature", d.transform);
        // The position is the picture's centre, hence the half height: a box 2.0 high spans top -
        // 0.6 to top - 2.6.
        featureGo.transform.localPosition = new Vector3(0f, top - 0.6f - FeatureBox.Y * 0.5f, 0f);
        var feature = featureGo.AddComponent<UIImage>();
        feature.size = FeatureBox;
        feature.raycastTarget = false;
        feature.sortingOrder = DialogLayout.TextOrder;
        d.feature = feature;

        var promo = DialogLayout.Text(d.transform, "PromoteMessage", "", DialogLayout.MessageSize * 0.9f, false, new Vector4(1f, 0.93f, 0.7f, 1f));
        // With the 2.0 box this is top - 3.05, 0.45 below the picture. A taller FeatureBox pushes
        // the message down, but neither panel nor buttons move with it.
        promo.transform.localPosition = new Vector3(0f, top - 1.05f - FeatureBox.Y, 0f);
        var fit = promo.gameObject.AddComponent<TextFit>();
        fit.mode = TextFit.Mode.Wrap;
        fit.maxWidth = panel.X - 0.8f;
        d.promoteMessage = promo;

        // Three buttons of 2.1 take 6.3 of the panel's 7.8, leaving 1.5 for gaps and margins.
        var size = new Vector2(2.1f, DialogLayout.AnswerButton.Y);
        var row = DialogLayout.ButtonRow(panel, 3, size.X);
        DialogLayout.Button(d.transform, "YesButton", "Quit", Content.Art.ButtonStyle.Cancel, row[0], size, d.OnYesClick);
        d.installBtn = DialogLayout.Button(d.transform, "InstallButton", "Install", Content.Art.ButtonStyle.Gold, row[1], size, d.OnInstallClick);
        DialogLayout.Button(d.transform, "NoButton", "Stay", Content.Art.ButtonStyle.Confirm, row[2], size, d.OnNoClick);
        return d.gameObject;
    }
}
