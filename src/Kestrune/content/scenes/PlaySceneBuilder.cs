using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.Audio;
using Kestrune.Content.UI;
using Kestrune.Content.Visuals;
using Kestrune.Meta.Progress;
using Kestrune.Play;
using Kestrune.Platform;

namespace Kestrune.Content.Scenes;

/// <summary>
/// Builds level play: camera, template registry, the level controller (which loads the level and makes its
/// chains), the cannon, the board's bound, the heads-up display, dialogs and sound.
/// </summary>
public static class PlaySceneBuilder
{
    public const float BoundWidth = 14.4f, BoundHeight = 8.8f;

    /// <summary>Tokens on their way to the score at once in a busy moment, and the measured points of one's curve.</summary>
    private const int TokenCurves = 16, TokenCurveSamples = 640;

    public static void Build(World world)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 3.6f;
        camObj.transform.position = new Vector3(0, 0, -10);
        // fits the 12.8 × 7.2 board to any window from 5:4 to 32:9, again after every resize
        camObj.AddComponent<Kestrune.UI.Camera.UICamera>();

        // the registry holds one ball template per colour the level uses
        int level = GameBoot.Options.Level ?? LevelController.GetCurrentLevel();
        var mono = world.CreateObject("MonoUtils").AddComponent<MonoUtils>();
        var record = LevelLoader.Load(level);
        PlayTemplates.Fill(mono, record.numColors);
        // the sparks of the explosions are made now, not when a run of matches sets off several at once
        BurstParticles.Of(world).Prewarm(BurstParticles.BusyMoment);
        // and room for the curves of the tokens a few runs send to the score at once
        world.Tweens.ReserveCurves(TokenCurves, TokenCurveSamples);
        FixedBossTemplates.Fill(mono);
        // the board of a new level is empty: the cannon's first balls must not take colours of the last level
        SphereController.currentTypes.Clear();

        var dialogs = DialogSystem.Build(world, DialogTemplates.ForScene(ShopObjects.DialogOverrides));
        ShopObjects.AddToScene(world);
        // the dialogs that open by themselves in play (the continue offer, the result) and the pause dialog are
        // painted now, while the level loads, not the moment they open; the rest open only when asked for
        TemplatePainting.PaintAhead(OpeningInPlay(dialogs.baseDialogs));

        var hud = PlayHud.Build(world);
        mono.scoreMoveTarget = hud.ScoreTarget;
        PlayHudButtons.Add(world, hud);

        world.CreateObject("PathDecor").AddComponent<PathDecor>();

        var bound = world.CreateObject("Bound");
        bound.tag = "Bound";
        bound.AddComponent<BoxCollider>().size = new Vector2(BoundWidth, BoundHeight);
        bound.AddComponent<Bound>();

        CannonBuilder.Build(world);

        var chains = world.CreateObject("Chains");
        // a template, so that the scene controller's fields are set before it wakes
        world.Instantiate(new Prefab("MainController", w =>
        {
            var go = w.CreateObject("MainController");
            var main = go.AddComponent<MainController>();
            main.sceneName = "Play";
            main.donotDestroyOnLoad = PersistentServices.Template;
            main.sphereControllersObject = chains;
            main.progress = hud.Progress;
            main.myText = hud.LevelLabel;
            main.levelOverride = GameBoot.Options.Level;
            main.levelRead = (level, record);
            return go;
        }));
        world.CreateObject("AchievementTracker").AddComponent<Kestrune.Meta.Achievements.AchievementTracker>();
        var hints = world.CreateObject("Hints");
        hints.AddComponent<Kestrune.UI.Guides.GuideController>();
        hints.AddComponent<Kestrune.UI.Guides.HintDirector>().factory = HintTemplates.Make;
        // the bubbles of the hints still to show are painted now, while the level loads, not when one first shows
        if (TemplatePainting.Enabled) HintTemplates.PaintAhead(Kestrune.UI.Guides.HintDirector.MessagesStillToShow());
        ItemTemplates.Fill(world, mono, record.flowerTurret);
        StageTemplates.AddCannonMarks(world, record);
        BossTemplates.AddToScene(world, mono, level);
        PlayFooter.Add(world, hud);
        // what appears in play by itself (items, covers, the pusher, effects) is painted now too, not the first time
        // it shows up mid-level
        TemplatePainting.PaintAhead(AppearingInPlay(mono));
        if (GameBoot.Options.Autoplay) world.CreateObject("AutoPlayer").AddComponent<AutoPlayer>();
    }

    /// <summary>The templates of the registry that play makes by itself (the bosses' own are not among them).</summary>
    internal static IEnumerable<Prefab?> AppearingInPlay(MonoUtils mono)
    {
        foreach (var p in mono.items) yield return p;
        yield return mono.ItemGem;
        yield return mono.rainBomb;
        yield return mono.bonusText;
        yield return mono.longSameExplosion;
        yield return mono.pusher;
        foreach (var p in new[] { mono.multiColor, mono.bomb, mono.hidden, mono.black, mono.convat }) yield return p;
        foreach (var p in new[] { mono.sphereExplosion, mono.bombExplosion, mono.hiddenExplosion, mono.colorExplosion, mono.changeColorFX }) yield return p;
        foreach (var p in new[] { mono.iceCover, mono.protectCover, mono.smokeHolePrefab }) yield return p;
        foreach (var p in mono.trace) yield return p;
    }

    private static IEnumerable<Prefab?> OpeningInPlay(List<Prefab?> templates)
    {
        foreach (var type in new[] { Kestrune.UI.Dialogs.DialogType.PromoteQuit, Kestrune.UI.Dialogs.DialogType.Complete, Kestrune.UI.Dialogs.DialogType.Pause })
            if ((int)type < templates.Count) yield return templates[(int)type];
    }
}
