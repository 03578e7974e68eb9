using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Game.Loading;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// Background music on the kept "DATABASE" object: the menu tune in the hub and menus, the driving tune in levels.
/// Silent until the database reports the music setting; while music is off, switching requests change nothing.
/// The tunes may still be rendering on a worker thread when the object is made (<see cref="SetClips"/>): each is
/// taken in the first frame after its render is done, and the one that should be playing starts then.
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
        else audioSource.Stop();
    }

    AudioClip? CurrentClip => stichSound == 1 ? gamePlayClip : mainClip;

    void Switch(int clipIndex, AudioClip? clip)
    {
        if (!musicStatus) return;
        if (stichSound != clipIndex)
        {
            stichSound = clipIndex;
            if (audioSource is null) return;
            audioSource.Stop();
            audioSource.Clip = clip;
            if (clip is not null) audioSource.Play();
        }
        else if (audioSource is { Clip: not null, IsPlaying: false }) audioSource.Play();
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
