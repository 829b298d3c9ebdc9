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
            // each ball draws its own shadow and rolling symbol
            var ball = world.Instantiate(mono.spheres[i % 5], new Vector3(-6f + (i % 25) * 0.5f, -3f + (i / 25) * 0.5f, 0), Quaternion.Identity, null);
            ball.GetComponent<Sphere>()!.rolling = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0.4f * (i % 7), 0f)), 0.35f * i);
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
