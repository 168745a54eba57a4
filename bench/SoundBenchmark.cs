using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fletch.Platform.Audio;
using Sound;

namespace Fletch.Bench;

/// <summary>
/// Making the game's sound bank (the start-up cost the worker thread hides) and mixing a busy moment: 32 placed voices, half of
/// them in slow motion, for 20 s of output. Reports the bank's time, the mix's share of the real time it produced, and the bytes
/// the mix allocated, which must be zero.
/// </summary>
public static class SoundBenchmark
{
    private const int Voices = 32;
    private const float Seconds = 20f;

    public static string Run(string[] args)
    {
        // The first build pays for the compiler; the second is what a warm start costs.
        SoundCatalogue.Build();
        var clock = Stopwatch.StartNew();
        var bank = SoundCatalogue.Build();
        var bankMs = clock.Elapsed.TotalMilliseconds;

        var mixer = new AudioMixer();
        mixer.Start(44100);
        mixer.SetListener(Vector3.Zero, Vector3.UnitX);
        var sounds = Enum.GetValues<GameSound>();
        var block = new float[512 * 2];
        var blocks = (int)(Seconds * 44100 / 512);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (var b = 0; b < blocks; b++)
        {
            // Keep the pool full: a new voice every block, the oldest giving way.
            if (mixer.ActiveVoiceCount < Voices || b % 4 == 0)
            {
                mixer.PlayAt(bank[sounds[b % sounds.Length]], new Vector3((b % 21) - 10, 0f, -(b % 17)), 0.5f);
            }

            mixer.TimeScale = (b / 200) % 2 == 0 ? 1f : 0.2f;
            mixer.Mix(block);
        }

        var mixSeconds = clock.Elapsed.TotalSeconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return string.Create(CultureInfo.InvariantCulture,
            $"sound: bank_ms={bankMs:0.0} sounds={bank.Count} mix_share_of_realtime={mixSeconds / Seconds:0.0000} voices={mixer.ActiveVoiceCount} mix_bytes={allocated}");
    }
}
