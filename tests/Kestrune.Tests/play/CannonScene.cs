using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.Scenes;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;

namespace Kestrune.Tests.Play;

/// <summary>
/// A cannon on an empty board: the ball templates of level play, the cannon of the play scene, a level controller
/// that is only a hub (it loads no level) and an empty colour census the tests fill.
/// </summary>
public sealed class CannonScene : IDisposable
{
    public readonly World world;
    public readonly HeadlessRunner runner;
    public readonly ScriptedInput input = new();
    public readonly MonoUtils mono;
    public readonly MainController main;
    public readonly BallShooter shooter;

    public CannonScene(int seed = 3, Attacks? level = null)
    {
        FreshPrefs.Install();
        GameRun.NewRun();
        world = new World(seed, input);
        runner = new HeadlessRunner(world);
        world.SetScreenSize(1280, 720);
        var cam = world.CreateObject("Main Camera").AddComponent<Kestrune.Platform.Camera>();
        cam.orthographicSize = 3.6f;
        cam.transform.position = new Vector3(0, 0, -10);
        // the play scene's dialogs: the cannon holds its fire while one shows
        Kestrune.Content.UI.DialogSystem.Build(world);
        mono = world.CreateObject("MonoUtils").AddComponent<MonoUtils>();
        PlayTemplates.Fill(mono);
        SphereController.currentTypes.Clear();
        main = world.CreateObject("MainController").AddComponent<MainController>();
        main.enabled = false;
        shooter = CannonBuilder.Build(world);
        shooter.SetUp(level ?? new Attacks { cannonPosition = new Vector3(0, -1, 0) });
        runner.Frame();
    }

    public Sphere? Current => shooter.slots[0].sphere;
    public Sphere? Next => shooter.slots[1].sphere;

    /// <summary>Screen pixel of a board point (the camera shows 12.8 × 7.2 units on 1280 × 720).</summary>
    public static Vector2 Screen(Vector3 p) => new(640 + p.X * 100, 360 - p.Y * 100);

    public static void Census(params (Sphere.Type type, int count)[] entries)
    {
        SphereController.currentTypes.Clear();
        foreach (var (t, n) in entries)
            for (int i = 0; i < n; i++) SphereController.Add2ListTypes(t);
    }

    public void Dispose()
    {
        GameRun.NewRun();
        Xunit.Assert.Empty(world.Exceptions);
    }
}
