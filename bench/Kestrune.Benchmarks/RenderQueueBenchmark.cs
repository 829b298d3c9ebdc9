using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Platform;

namespace Kestrune.Benchmarks;

/// <summary>
/// Building one frame's sorted draw list for a board of 300 rolling balls with their shadows and symbols,
/// the backdrop and a few labels: what the renderer does every frame before the backend draws.
/// </summary>
[MemoryDiagnoser]
public class RenderQueueBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(1).MakeCurrent();
        var cam = world.CreateObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 3.6f;
        var mono = world.CreateObject("MonoUtils").AddComponent<MonoUtils>();
        PlayTemplates.Fill(mono);
        for (int i = 0; i < 300; i++)
        {
            var ball = world.Instantiate(mono.spheres[i % 5], new Vector3(-6f + (i % 25) * 0.5f, -3f + (i / 25) * 0.5f, 0), Quaternion.Identity, null);
            var shadow = world.Instantiate(mono.ballShadow, ball.transform.position + new Vector3(0.07f, -0.07f, 0), Quaternion.Identity, null);
            _ = shadow;
        }
        for (int i = 0; i < 5; i++)
        {
            var t = world.CreateObject($"label{i}").AddComponent<TextLabel>();
            t.text = "Level: 12";
            t.layer = RenderLayer.Interface;
        }
        var runner = new HeadlessRunner(world);
        runner.Frames(3);
        world.Rendering.Build();
    }

    [Benchmark]
    public int BuildFrame() => world.Rendering.Build().count;
}
