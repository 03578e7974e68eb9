namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A named chord: the notes of its voicing, lowest first (<c>"F3 A3 C4 E4"</c>), and its bass note (<c>"F2"</c>).
/// In a lane, <c>1</c>…<c>n</c> play the voicing's notes by position, <c>*</c> all of them at once and <c>R</c> the bass.
/// </summary>
public sealed record Chord(string Name, string Voicing, string Bass);
