using Backcountry.Engine.Audio;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The "ka-ching" of a purchase: the drawer's mechanical clack (a short burst of filtered noise over a low knock),
/// then the register's bell rung twice — a bright, slightly inharmonic strike on E7 with a C♯7 under it, the second
/// strike a little softer — and a sprinkle of coins. About 0.9 s, 22 050 Hz mono, built once per process and shared
/// (clips are immutable).
/// </summary>
public static class CashRegister
{
    public const string ClipName = "cash_register";
    const int Rate = ClipLibrary.SampleRate;

    [ImmutableCache] static readonly Lazy<AudioClip> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Clip => Built.Value;

    static AudioClip Build()
    {
        var b = new float[Synth.Samples(0.95f, Rate)];
        var random = new Random(8128);

        // "Ka": the drawer's clack, noise darkened to a woody knock, with a falling thump under it.
        int clack = Synth.Samples(0.035f, Rate);
        Synth.AddNoise(b, random, 0.9f, 0, clack, Envelope.Percussive(0.012f), Rate);
        Synth.LowPass(b.AsSpan(0, clack + 64), Rate, 2400f);
        Synth.AddTone(b, Rate, Waveform.Sine, 180f, 0.6f, 0, Synth.Samples(0.06f, Rate), Envelope.Percussive(0.025f));

        // "Ching": two strikes of a small bell. Partials at 1, 2.76 and 5.4 times the pitch ring like struck metal.
        Bell(b, Synth.NoteFrequency("E7"), 0.085f, 0.55f, 0.8f);
        Bell(b, Synth.NoteFrequency("C#7"), 0.085f, 0.45f, 0.35f);
        Bell(b, Synth.NoteFrequency("E7"), 0.19f, 0.5f, 0.5f);

        // Coins settling in the drawer: a few short, high ticks.
        float[] ticks = [0.16f, 0.23f, 0.27f, 0.34f];
        for (int i = 0; i < ticks.Length; i++)
        {
            int at = Synth.Samples(ticks[i], Rate);
            float f = 3400f + 380f * i;
            Synth.AddTone(b, Rate, Waveform.Sine, f, 0.12f, at, Synth.Samples(0.05f, Rate), Envelope.Percussive(0.018f));
        }

        Synth.LowPass(b, Rate, 9000f);
        Synth.Normalize(b, 0.75f);
        int fade = Math.Min(32, b.Length / 4);
        for (int i = 0; i < fade; i++) b[^(i + 1)] *= i / (float)fade;
        return Synth.ToClip(ClipName, b, Rate);
    }

    static void Bell(float[] b, float frequency, float start, float decay, float amplitude)
    {
        int at = Synth.Samples(start, Rate);
        int length = b.Length - at;
        Synth.AddTone(b, Rate, Waveform.Sine, frequency, amplitude, at, length, Envelope.Percussive(decay));
        Synth.AddTone(b, Rate, Waveform.Sine, frequency * 2.76f, amplitude * 0.3f, at, length, Envelope.Percussive(decay * 0.35f));
        Synth.AddTone(b, Rate, Waveform.Sine, frequency * 0.5f, amplitude * 0.25f, at, length, Envelope.Percussive(decay * 0.6f));
    }
}
