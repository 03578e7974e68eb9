namespace Backcountry.Engine.Audio;

/// <summary>The parts of the mix, for the volume settings and for ducking.</summary>
public enum AudioBus
{
    /// <summary>Sound effects of the world: crashes, tyres, pick-ups.</summary>
    Effects,
    /// <summary>The tunes: the music volume; ducked under jingles.</summary>
    Music,
    /// <summary>Engine loops: the effects volume; ducked under jingles.</summary>
    Engine,
    /// <summary>Outcome jingles: the effects volume; while one plays the music and the engines are ducked.</summary>
    Jingle,
    /// <summary>Button clicks and other interface sounds: the effects volume.</summary>
    Interface,
}
