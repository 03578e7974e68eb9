using Backcountry.Engine.Audio;
using Backcountry.Engine.Audio.Music;

namespace Backcountry.Game.Content.Kits;

public static partial class Tunes
{
    /// <summary>
    /// The driving tune: 126 beats a minute in A minor, sixteen bars (about 30 s) of Am – F – C – G, with
    /// four-on-the-floor kick, snare on two and four, hats, a crash every eight bars, a pumping eighth-note bass,
    /// off-beat chord stabs and a square-wave lead with echo.
    /// </summary>
    public static Score DrivingScore()
    {
        var kick = new KickDrum { BaseHz = 48f, Gain = 0.6f };
        var snare = new NoiseDrum
        {
            Length = 0.25, HighPassHz = 400f, LowPassHz = 6000f, Decay = 20f,
            ToneHz = 190f, Tone = 0.6f, ToneDecay = 35f,
            Gain = 0.32f, Pan = -0.1f,
        };
        var hat = new NoiseDrum { Length = 0.03, HighPassHz = 7000f, Decay = 4f, DecayOverLength = true, Gain = 0.045f, Pan = 0.25f };
        var crash = new NoiseDrum { Length = 1.6, HighPassHz = 3000f, Decay = 2.6f, Gain = 0.14f, Pan = 0.3f };
        // A saw and a sine through a plucked filter: bright at the attack, dark after.
        var bass = new SynthVoice
        {
            Oscillators = [new(Waveform.Saw, Amplitude: 0.8f), new(Waveform.Sine, Amplitude: 0.6f)],
            Filters = [Filter.LowPassSweep(250f, 1600f, 14f)],
            Envelope = new Envelope(0.004f, 0.12f, 0.5f, 0.04f),
            Gap = 0.03,
            Gain = 0.3f,
        };
        var stab = new SynthVoice
        {
            Oscillators = [new(Waveform.Saw)],
            Filters = [Filter.LowPassAt(1800f)],
            Envelope = new Envelope(0.003f, 0.08f, 0.3f, 0.05f),
            Gain = 0.05f,
            Pan = -0.2f,
        };
        // Two squares a quarter cycle apart and slightly detuned, with a vibrato that comes in over a third of a second.
        var lead = new SynthVoice
        {
            Oscillators = [new(Waveform.Square, Amplitude: 0.5f), new(Waveform.Square, 1.004f, 0.5f, 0.25)],
            Vibrato = new Vibrato(0.006f, 5.5f, 3f),
            Filters = [Filter.LowPassAt(1800f), Filter.LowPassAt(3000f)],
            Envelope = new Envelope(0.01f, 0.15f, 0.7f, 0.08f),
            Gap = 0.02,
            Gain = 0.16f,
            Pan = 0.05f,
        };

        const string phraseA = "A4:.5 C5 E5:1 D5:.5 C5 E5:1 | F5:1 E5:.5 C5 A4:1.5 C5:.5 | G5:1 E5:.5 C5 E5:1 G5 |";
        const string phraseB = "A5:2 G5:1 E5 | F5:1.5 E5:.5 C5:2 | E5:1 G5 C6:1.5 B5:.5 |";

        return new Score
        {
            Name = "music_driving",
            Bpm = 126,
            Bars = 16,
            Seed = 1234,
            Tracks =
            [
                new Track
                {
                    Name = "band",
                    Lanes =
                    [
                        Lane.Drums("kick", ('x', kick)),
                        Lane.Drums("snare", ('x', snare)),
                        Lane.Drums("hat", ('x', hat), ('o', hat with { Length = 0.09, Gain = 0.12f })),
                        Lane.Drums("crash", ('x', crash)),
                        Lane.Notes("bass", bass, gate: 0.42),
                        Lane.Notes("stab", stab, gate: 0.25),
                    ],
                    Chords =
                    [
                        new("Am", "A3 C4 E4", "A1"),
                        new("F", "F3 A3 C4", "F1"),
                        new("C", "G3 C4 E4", "C2"),
                        new("G", "G3 B3 D4", "G1"),
                    ],
                    Patterns =
                    [
                        new("groove",
                            ("kick", "x... x... x... x..."),
                            ("snare", ".... x... .... x..."),
                            ("hat", "xxox xxox xxox xxox"),
                            ("bass", "R:.5 R R R R R R+12 R"),
                            ("stab", "-:.5 * - * - * - *")),
                        new("crash", ("crash", "x... .... .... ....")),
                    ],
                    Arrangement =
                        "groove+crash:Am groove:F groove:C groove:G | groove:Am groove:F groove:C groove:G | " +
                        "groove+crash:Am groove:F groove:C groove:G | groove:Am groove:F groove:C groove:G",
                },
                new Track
                {
                    Name = "lead",
                    Lanes = [Lane.Notes("lead", lead)],
                    Patterns =
                    [
                        new("A1", ("lead", phraseA + " D5:1.5 B4:.5 G4:1 D5")),
                        new("A2", ("lead", phraseA + " D5:1 E5 G5 B5")),
                        new("B1", ("lead", phraseB + " B5:2 A5:1 G5")),
                        new("B2", ("lead", phraseB + " B4:1 D5 G5 E5")),
                    ],
                    Arrangement = "A1 A2 B1 B2",
                    Effects = [Effect.Echo(0.75, 0.3f, taps: 3)],
                },
            ],
            // A little saturation on the whole mix tames the kick's peaks so the tune sits as loud as the menu tune.
            Master = [Effect.Normalize(1f), Effect.SoftClip(1.6f), Effect.Normalize(0.88f)],
        };
    }
}
