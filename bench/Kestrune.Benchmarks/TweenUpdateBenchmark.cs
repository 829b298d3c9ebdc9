using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Platform;

namespace Kestrune.Benchmarks;

/// <summary>
/// One frame of a world whose only work is 600 tweens (eased values, moves and moves along curves), each restarted
/// from its completion call, as effects and flying tokens do. Goal: no allocation per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class TweenUpdateBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(5);
        _ = new HeadlessRunner(world);
        var path = new[] { new Vector3(-4, 0, 0), new Vector3(-2, 2, 0), new Vector3(1, -1, 0), new Vector3(4, 1, 0) };
        for (int i = 0; i < 200; i++)
        {
            var go = world.CreateObject($"v{i}");
            float sink = 0f;
            Action<float> store = v => sink = v;
            Action? again = null;
            again = () => Tween.Value(go, 0f, 1f, 0.5f + i % 7 * 0.1f, store, Ease.EaseOutBack).OnComplete(again!);
            again();

            var mover = world.CreateObject($"m{i}");
            Action? back = null;
            back = () => Tween.MoveToAtSpeed(mover, new Vector3(-mover.transform.position.X + 1f, i % 5, 0), 6f).OnComplete(back!);
            back();

            var token = world.CreateObject($"t{i}");
            Action? loop = null;
            loop = () => Tween.MovePathAtSpeed(token, path, 4f, Ease.Linear).OrientToPath().OnComplete(loop!);
            loop();
        }
        for (int i = 0; i < 600; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
