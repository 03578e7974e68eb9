namespace Backcountry.Engine.Audio;

/// <summary>A one-shot handed to the backend: the clip, its volume 0–1 (before the listener volume), its pan −1…1 and the source that asked, if any.</summary>
public readonly record struct OneShot(AudioClip Clip, float Volume, float Pan, AudioSource? Source);
