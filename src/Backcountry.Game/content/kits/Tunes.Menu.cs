using Backcountry.Engine.Audio;
using Backcountry.Engine.Audio.Music;

namespace Backcountry.Game.Content.Kits;

public static partial class Tunes
{
    /// <summary>
    /// The menu and garage tune: 84 beats a minute in F major, eight bars (about 23 s) of
    /// Fmaj7 – Dm7 – B♭maj7 – Cadd9 – Fmaj7 – Am7 – B♭maj7 – Gm7 C7, with a soft pad, a round bass, a harp arpeggio,
    /// an electric-piano melody with echo, and a soft kick and a brushed shaker.
    /// </summary>
    public static Score MenuScore()
    {
        // Two saws a third of a cycle in and ±0.35 % apart, darkened twice: a slow-breathing string pad.
        var pad = new SynthVoice
        {
            Oscillators = [new(Waveform.Saw, 0.9965f, 0.5f, 0.33949852f), new(Waveform.Saw, 1.0035f, 0.5f, 0.33949852f)],
            Filters = [Filter.LowPassAt(900f), Filter.LowPassAt(1400f)],
            Envelope = new Envelope(0.5f, 0.8f, 0.75f, 1.4f),
            Gain = 0.075f,
            Spread = 0.6f,
        };
        var bass = new SynthVoice
        {
            Oscillators = [new(Waveform.Sine), new(Waveform.Sine, 2f, 0.25f), new(Waveform.Sine, 3f, 0.08f)],
            Envelope = new Envelope(0.01f, 0.4f, 0.6f, 0.08f),
            Gap = 0.03,
            Gain = 0.36f,
        };
        var harp = new StruckVoice
        {
            Partials = [new(1f, 1f), new(2f, 0.3f, Decay: 12f)],
            Decay = 5f,
            AttackRate = 400f,
            Held = false,
            Tail = 0.9,
            Gain = 0.05f,
            Alternate = 0.35f,
        };
        // A sine with a touch of FM for the bark, and a bright, fast-dying tine at 7.1 times the pitch.
        var electricPiano = new StruckVoice
        {
            Partials = [new(1f, 1f, Decay: 1.6f, Modulation: 0.6f, ModulationDecay: 6f), new(7.1f, 0.35f, Decay: 30f)],
            AttackRate = 300f,
            Tail = 0.9,
            Damping = 7f,
            Gain = 0.24f,
            Pan = 0.1f,
        };
        var kick = new KickDrum { BaseHz = 55f, Gain = 0.32f };
        var shaker = new NoiseDrum { Length = 0.05, HighPassHz = 5000f, Decay = 4f, DecayOverLength = true, Gain = 0.05f, Pan = 0.3f };

        return new Score
        {
            Name = "music_menu",
            Bpm = 84,
            Bars = 8,
            Seed = 1234,
            Tracks =
            [
                new Track
                {
                    Name = "harmony",
                    Lanes = [Lane.Notes("pad", pad), Lane.Notes("bass", bass), Lane.Notes("push", bass with { Gain = 0.22f }), Lane.Notes("harp", harp)],
                    Chords =
                    [
                        new("Fmaj7", "F3 A3 C4 E4", "F2"),
                        new("Dm7", "D3 F3 A3 C4", "D2"),
                        new("Bbmaj7", "Bb2 D3 F3 A3", "Bb1"),
                        new("Cadd9", "C3 E3 G3 D4", "C2"),
                        new("Am7", "A2 C3 E3 G3", "A1"),
                        new("Gm7", "G2 Bb2 D3 F3", "G1"),
                        new("C7", "C3 E3 G3 Bb3", "C2"),
                    ],
                    Patterns =
                    [
                        // A chord a bar: the bass pushes into the next on the fifth, the harp climbs two octaves.
                        new("bar",
                            ("pad", "*:4"),
                            ("bass", "R:3.5 -:.5"),
                            ("push", "-:3.5 R+7:.5"),
                            ("harp", "1:.5 2 3 4 1+12 2+12 3+12 4+12")),
                        // Two chords a bar: the push goes up the octave, the harp one octave.
                        new("half",
                            ("pad", "*:2"),
                            ("bass", "R:1.5 -:.5"),
                            ("push", "-:1.5 R+12:.5"),
                            ("harp", "1:.5 2 3 4")),
                    ],
                    Arrangement = "bar:Fmaj7 bar:Dm7 bar:Bbmaj7 bar:Cadd9 | bar:Fmaj7 bar:Am7 bar:Bbmaj7 half:Gm7 half:C7",
                },
                new Track
                {
                    Name = "melody",
                    Lanes = [Lane.Notes("keys", electricPiano)],
                    Patterns =
                    [
                        new("theme", ("keys",
                            "A4:1 C5 E5:1.5 D5:.5 | C5:2 A4:1 F4 | D5 F5 E5 D5 | E5:1.5 D5:.5 C5:2 | " +
                            "A4:1 C5 F5:1.5 E5:.5 | E5:2 G5:1 E5 | F5 D5 Bb4 C5 | D5:1.5 C5:.5 G4:2")),
                    ],
                    Arrangement = "theme",
                    Effects = [Effect.Echo(0.75, 0.38f, taps: 4), Effect.LowPass(5000f)],
                },
                new Track
                {
                    Name = "drums",
                    Lanes = [Lane.Drums("kick", ('X', kick), ('x', kick with { Gain = 0.2f })), Lane.Drums("shaker", ('X', shaker), ('x', shaker with { Gain = 0.03f }))],
                    Patterns =
                    [
                        // One and the "and" of three; the shaker on the off-beats, leaning on every second.
                        new("beat",
                            ("kick", "X... .... ..x. ...."),
                            ("shaker", ".x.X .x.X .x.X .x.X")),
                    ],
                    Arrangement = "beat*8",
                },
            ],
            Master = [Effect.Normalize(0.85f)],
        };
    }
}
