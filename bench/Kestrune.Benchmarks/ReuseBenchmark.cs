using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.Visuals;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Benchmarks;

/// <summary>
/// One frame of a world where something short-lived happens all the time, as in level play: a sound played every
/// frame, an explosion set off every frame, a burst of score tokens sent along a curve every twentieth frame. What
/// ended is used again by what comes next (voices, bursts and their sparks, tokens and their curves). Goal: no
/// allocation per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class ReuseBenchmark
{
    private World sounds = null!, explosions = null!, tokens = null!;
    private AudioSource player = null!;
    private AudioClip clip = null!;
    private Prefab burst = null!;
    private SpawnAndMoveObjects spawner = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        sounds = new World(1);
        sounds.Audio = HeadlessAudioBackend.Unheard(sounds);
        player = sounds.CreateObject("player").AddComponent<AudioSource>();
        clip = new AudioClip("tick", new short[800], 8000, 1);

        explosions = new World(2).MakeCurrent();
        burst = PlayTemplates.BurstOf("Explosion", Vector4.One, 14, 0.7f);
        BurstParticles.Of(explosions).Prewarm(BurstParticles.BusyMoment);

        tokens = new World(3).MakeCurrent();
        spawner = tokens.CreateObject("spawner").AddComponent<SpawnAndMoveObjects>();
        spawner.token = ItemTemplates.Token();
        spawner.quality = 5;
        spawner.SetWaypoints(new[] { new Vector3(-4f, -2f, 0f), new Vector3(-1f, 1f, -1f), new Vector3(5f, 3f, 0f) });
        tokens.Tweens.ReserveCurves(16, 640);

        for (int i = 0; i < 600; i++)
        {
            SoundFrame();
            ExplosionFrame();
            TokenFrame();
        }
    }

    [Benchmark]
    public void SoundFrame()
    {
        player.PlayOneShot(clip, 0.5f);
        sounds.Step(1f / 60f);
    }

    [Benchmark]
    public void ExplosionFrame()
    {
        explosions.MakeCurrent();
        Effects.Spawn(burst, new Vector3(frame++ % 7 - 3, 0f, 0f), Effects.DefaultLifetime);
        explosions.Step(1f / 60f);
    }

    [Benchmark]
    public void TokenFrame()
    {
        tokens.MakeCurrent();
        if (frame++ % 20 == 0) spawner.DoTask();
        tokens.Step(1f / 60f);
    }
}
