/*
 * Runs a fixed, timed script of music and effects against the real sound device, with a windowless
 * world stepped by a stopwatch. The clips are loaded before playback begins, and the world must
 * have the device as its audio before the players are created. The loop then fires each script
 * entry when its time comes and steps the world by the time elapsed. Exit code 1 means the device
 * failed during the run or Main1 was not playing at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrune.Content.Audio;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Desktop.Audio;

/// <summary>
/// <c>--audio-selftest [seconds]</c>: without a window, plays the title music, a handful of effects and a
/// change of track to the sound device for about two seconds, in real time, then reports what it played.
/// Exits 0 when the device took the sound, 2 when there is no sound device.
/// </summary>
internal static class AudioSelfTest
{
    public const string Flag = "--audio-selftest";

    public static int Run(string[] args)
    {
        // The default leaves 0.35 s after the last script entry at 1.85. A run shorter than 0.8 s
        // ends before the switch to Main1, so it returns 1.
        double seconds = 2.2;
        if (args.Length > 1 && !double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds))
        {
            Console.Error.WriteLine($"{Flag} takes a number of seconds, not '{args[1]}'.");
            return 2;
        }
        var world = new World(1).MakeCurrent();
        world.UseGameClockAsRealtime = false;
        var backend = MonoGameAudioBackend.Create();
        if (backend is not MonoGameAudioBackend device)
        {
            Console.Error.WriteLine("audio self-test: there is no sound device");
            return 2;
        }
        world.Audio = device;
        var library = AudioLibrary.Shared;
        var prepare = Stopwatch.StartNew();
        var needed = new[]
        {
            library.Music(Music.Type.Home)!, library.Music(Music.Type.Main1)!, library.Button(Sound.Button.Default),
            library.Other(Sound.Others.Shoot), library.Other(Sound.Others.Hit), library.Other(Sound.Others.Match),
            library.Other(Sound.Others.Text3), library.Other(Sound.Others.Win),
        };
        // Blocks until all the clips are loaded, so voices begin at once; the backend drops an
        // effect whose samples come more than 0.3 s late.
        Parallel.ForEach(needed, c => c.LoadAudioData());
        prepare.Stop();
        AudioPlayers.Create(world, null, library);

        // Keep the entries in ascending time: the loop only looks at the next one, so an early
        // entry placed after a later one would wait for it.
        var script = new (double at, Action act, string what)[]
        {
            (0.0, () => Music.Play(Music.Type.Home), "music Home"),
            (0.15, () => Sound.Play(Sound.Others.Shoot, 0.5f), "Shoot"),
            (0.35, () => Sound.Play(Sound.Others.Hit, 0.5f), "Hit"),
            (0.55, () => Sound.Play(Sound.Others.Match, 0.5f), "Match"),
            (0.8, () => Music.Play(Music.Type.Main1), "music Main1"),
            (1.0, () => Sound.PlayButton(Sound.Button.Default), "button"),
            (1.2, () => Sound.Play(Sound.Others.Text3, 0.5f), "Text3"),
            (1.5, () => Sound.Play(Sound.Others.Win, 0.5f), "Win"),
            // the same effects again, long after the first ones ended: they play on what those left
            (1.7, () => Sound.Play(Sound.Others.Shoot, 0.5f), "Shoot again"),
            (1.85, () => Sound.Play(Sound.Others.Hit, 0.5f), "Hit again"),
        };
        int next = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        world.Step(0f);
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // One reading serves both the script and the step. After a slow pass from 0.1 to 0.4,
            // Shoot and Hit both start before a step of 0.3.
            double now = clock.Elapsed.TotalSeconds;
            while (next < script.Length && script[next].at <= now) script[next++].act();
            world.Step((float)(now - last));
            last = now;
            Thread.Sleep(5);
        }
        // Counted before the device is disposed, which empties its list of voices.
        int sounding = device.sounding;
        bool musicOn = Music.instance?.audioSource?.isPlaying == true && Music.instance.currentType == Music.Type.Main1;
        Console.WriteLine($"audio self-test: backend {device.name}, {device.started} voices started " +
            $"({device.voicesMade} voice objects and {device.instancesMade} device instances made), {sounding} sounding at the end, " +
            $"music {(musicOn ? "Main1 playing" : "not playing")}, clips ready in {prepare.Elapsed.TotalSeconds:0.00} s");
        device.Dispose();
        return device.isSilent || !musicOn ? 1 : 0;
    }
}
