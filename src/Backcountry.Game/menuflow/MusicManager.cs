using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Game.Loading;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// Background music on the kept "DATABASE" object: the menu tune in the hub and menus, the driving tune in levels.
/// Silent until the database reports the music setting; while music is off, switching requests change nothing.
/// The tunes may still be rendering on a worker thread when the object is made (<see cref="SetClips"/>): each is
/// taken in the first frame after its render is done, and the one that should be playing starts then. A change of tune
/// crossfades: the tune that was playing goes on from where it was on a second source and fades out over
/// <see cref="CrossfadeSeconds"/> while the new one fades in on <see cref="audioSource"/>.
/// </summary>
public sealed class MusicManager : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? mainClip;
    public AudioClip? gamePlayClip;

    /// <summary>Whether music is on; set only by the database's sound-setting notification.</summary>
    public bool musicStatus;

    /// <summary>Which clip is loaded: 0 menu tune, 1 driving tune.</summary>
    public int stichSound;

    /// <summary>Seconds of real time a change of tune takes.</summary>
    public const float CrossfadeSeconds = 1.5f;

    AudioSource? _outgoing;
    float _volume = -1f;      // the source's own volume, restored as the new tune fades in
    float _fade = 1f;         // 0 → 1 over a crossfade

    Task<AudioClip>? _pendingMain;
    Task<AudioClip>? _pendingGamePlay;

    /// <summary>True while a tune handed over by <see cref="SetClips"/> is still being rendered.</summary>
    public bool ClipsPending => _pendingMain is not null || _pendingGamePlay is not null;

    protected override void Awake()
    {
        GameDB.OnChangeSoundSetting += GameDB__OnChangeSoundSetting;
        if (audioSource is not null) audioSource.Clip = mainClip;
    }

    protected override void OnEnable() => SceneLoader.OnMusicRequest += SceneLoader__OnMusicRequest;

    protected override void Update()
    {
        if (ClipsPending) TakeFinishedClips();
        if (_fade < 1f) StepCrossfade(Time.UnscaledDeltaTime);
    }

    void StepCrossfade(float dt)
    {
        _fade = Math.Min(1f, _fade + dt / CrossfadeSeconds);
        // Equal power: the loudness holds through the change.
        if (audioSource is not null) audioSource.Volume = _volume * MathF.Sin(_fade * MathF.PI / 2);
        if (_outgoing is not null)
        {
            _outgoing.Volume = _volume * MathF.Cos(_fade * MathF.PI / 2);
            if (_fade >= 1f) _outgoing.Stop();
        }
    }

    void EndCrossfade()
    {
        if (_fade >= 1f) return;
        _fade = 1f;
        _outgoing?.Stop();
        if (audioSource is not null) audioSource.Volume = _volume;
    }

    protected override void OnDisable() => SceneLoader.OnMusicRequest -= SceneLoader__OnMusicRequest;

    protected override void OnDestroy() => GameDB.OnChangeSoundSetting -= GameDB__OnChangeSoundSetting;

    /// <summary>
    /// Hands over the two tunes as renders that may still be running. A finished one is taken at once, the others in
    /// the first frame after they finish; never waits. A render that failed is logged and its tune stays silent.
    /// </summary>
    public void SetClips(Task<AudioClip> main, Task<AudioClip> gamePlay)
    {
        _pendingMain = main;
        _pendingGamePlay = gamePlay;
        TakeFinishedClips();
    }

    public void OpenGamePlay() => Switch(1, gamePlayClip);

    public void OpenMainMenu() => Switch(0, mainClip);

    /// <summary>The scene-loading service was asked for a level (driving tune) or for the hub (menu tune).</summary>
    void SceneLoader__OnMusicRequest(bool gamePlay)
    {
        // Only the switcher on the kept "DATABASE" object plays the music.
        if (GameObject.Name != GameDB.ObjectName) return;
        if (gamePlay) OpenGamePlay();
        else OpenMainMenu();
    }

    void GameDB__OnChangeSoundSetting(int music_sound, bool val)
    {
        Log.Info("MUSIC " + (val ? "True" : "False"));
        if (music_sound != 1) return;
        musicStatus = val;
        if (audioSource is null) return;
        if (val)
        {
            // A tune still rendering starts when it arrives.
            if (audioSource.Clip is not null && !audioSource.IsPlaying) audioSource.Play();
        }
        else
        {
            EndCrossfade();
            audioSource.Stop();
        }
    }

    AudioClip? CurrentClip => stichSound == 1 ? gamePlayClip : mainClip;

    void Switch(int clipIndex, AudioClip? clip)
    {
        if (!musicStatus) return;
        if (stichSound != clipIndex)
        {
            stichSound = clipIndex;
            if (audioSource is null) return;
            HandOver();
            audioSource.Stop();
            audioSource.Clip = clip;
            if (clip is not null) audioSource.Play();
        }
        else if (audioSource is { Clip: not null, IsPlaying: false }) audioSource.Play();
    }

    /// <summary>The tune playing now goes on from where it is on the second source, to fade out while the next fades in.</summary>
    void HandOver()
    {
        if (audioSource is null) return;
        if (_volume < 0) _volume = audioSource.Volume;
        EndCrossfade();
        if (!audioSource.IsPlaying || audioSource.Clip is not { } old || !audioSource.IsActiveAndEnabled) return;
        if (_outgoing is null)
        {
            _outgoing = GameObject.AddComponent<AudioSource>();
            _outgoing.PlayOnAwake = false;
            _outgoing.Loop = true;
            _outgoing.Bus = audioSource.Bus;
        }
        float at = audioSource.PlaybackTime;
        _outgoing.Clip = old;
        _outgoing.Volume = _volume;
        _outgoing.PlayFrom(at);
        _fade = 0f;
        audioSource.Volume = 0f;
    }

    void TakeFinishedClips()
    {
        if (Finished(ref _pendingMain) is { } main) mainClip = main;
        if (Finished(ref _pendingGamePlay) is { } gamePlay) gamePlayClip = gamePlay;

        // The tune that should be playing has just arrived: load it, and play it when music is on.
        if (audioSource is null || CurrentClip is not { } current || audioSource.Clip is not null) return;
        audioSource.Clip = current;
        if (musicStatus && audioSource.IsActiveAndEnabled) audioSource.Play();
    }

    AudioClip? Finished(ref Task<AudioClip>? pending)
    {
        if (pending is not { IsCompleted: true } task) return null;
        pending = null;
        if (task.IsCompletedSuccessfully) return task.Result;
        Log.Error("Music could not be rendered: " + (task.Exception?.GetBaseException().Message ?? "cancelled"));
        return null;
    }
}
