namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// One voice of a track: a note lane that plays pitches on an instrument, or a hit lane that plays drum hits on a
/// step grid.
/// </summary>
/// <remarks>
/// <para><b>Notes</b> are tokens separated by white space, each a pitch and optionally <c>:</c> and a length in beats
/// (<c>E5:1.5</c>); a token without a length takes the one before it (the first defaults to one beat). A pitch is a
/// note name (<c>A4</c>, <c>Bb2</c>, <c>C#5</c>), <c>-</c> for a rest, or relative to the block's chord: <c>R</c> its
/// bass, <c>1</c>…<c>n</c> its voicing's notes, <c>*</c> the whole voicing at once. A pitch may end in a transposition
/// in semitones (<c>R+7</c>, <c>2+12</c>), and pitches joined by <c>/</c> sound together (<c>A3/C4/E4</c>).</para>
/// <para><b>Hits</b> are one character a step, <see cref="StepsPerBeat"/> steps to the beat: <c>.</c> is silence, any
/// other character plays the instrument <see cref="Hits"/> gives it. Spaces are ignored.</para>
/// <para>In both, <c>|</c> checks that a bar ends there.</para>
/// </remarks>
public sealed record Lane
{
    Lane(string name) => Name = name;

    public string Name { get; }

    /// <summary>The instrument of a note lane (null for a hit lane).</summary>
    public Instrument? Instrument { get; private init; }

    /// <summary>The instruments of a hit lane by character (null for a note lane).</summary>
    public IReadOnlyDictionary<char, Instrument>? Hits { get; private init; }

    /// <summary>When set, each note sounds this many beats from its start, whatever its written length (staccato).</summary>
    public double? Gate { get; init; }

    /// <summary>Grid steps to the beat of a hit lane (4: sixteenths).</summary>
    public int StepsPerBeat { get; init; } = 4;

    public bool IsHitLane => Hits is not null;

    public static Lane Notes(string name, Instrument instrument, double? gate = null) =>
        new(name) { Instrument = instrument ?? throw new ArgumentNullException(nameof(instrument)), Gate = gate };

    public static Lane Drums(string name, params IReadOnlyList<(char Symbol, Instrument Instrument)> hits)
    {
        var map = new Dictionary<char, Instrument>();
        foreach (var (symbol, instrument) in hits)
        {
            if (symbol is '.' or '|' || char.IsWhiteSpace(symbol)) throw new ArgumentException($"Lane '{name}': '{symbol}' is part of the grid notation and cannot name a hit.", nameof(hits));
            if (!map.TryAdd(symbol, instrument)) throw new ArgumentException($"Lane '{name}': '{symbol}' names two hits.", nameof(hits));
        }
        return new(name) { Hits = map };
    }
}
