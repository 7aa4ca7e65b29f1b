using System.Diagnostics;
using Clearround.Desktop.Audio;
using Clearround.Platform;
using Raylib_cs;

namespace Clearround.Bench;

/// <summary>
/// Plays a looping tone through the desktop audio output while the main thread stalls now and then (as a
/// scene load would), for checking the loop for seams with a device that records what it is sent
/// (for example ALSA's file plugin). The tone is 441 Hz in a clip of exactly 110 periods, so a seamless
/// loop is one unbroken sine wave.
/// </summary>
internal static class AudioBench
{
    public const float Frequency = 441f;

    public static int Run(string[] args)
    {
        double seconds = 4;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Console.WriteLine("no sound device");
            return 1;
        }
        const int rate = 44100;
        var samples = new float[11000];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * Frequency * i / rate);
        var clip = new AudioClip("tone", samples, rate);
        using var audio = new RaylibAudioOut();
        int voice = audio.Start(clip, 1f, 1f, loop: true);
        // short blips that overlap each other: each is its own voice and is reclaimed once it has played
        var blip = new float[rate / 10];
        for (int i = 0; i < blip.Length; i++) blip[i] = 0.2f * MathF.Sin(2 * MathF.PI * 880 * i / rate) * (1 - i / (float)blip.Length);
        var blipClip = new AudioClip("blip", blip, rate);
        var blips = new List<int>();
        for (int i = 0; i < 5; i++) blips.Add(audio.Start(blipClip, 0.5f, 1f + i * 0.1f, loop: false));
        Console.WriteLine($"voices after five one-shots: {audio.VoiceCount}, all playing: {blips.All(audio.IsPlaying)}");
        var sw = Stopwatch.StartNew();
        int frame = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // a steady 60 frames a second with a long stall every second
            Thread.Sleep(++frame % 60 == 0 ? 400 : 16);
            audio.Update();
        }
        Console.WriteLine($"loop still playing: {audio.IsPlaying(voice)}; one-shots playing: {blips.Count(audio.IsPlaying)}; voices left: {audio.VoiceCount}");
        audio.Stop(voice);
        Raylib.CloseAudioDevice();
        return 0;
    }
}
