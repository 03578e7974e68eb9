using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// Background music on the kept "DATABASE" object: the menu tune in the hub and menus, the driving tune in levels.
/// Silent until the database reports the music setting; while music is off, switching requests change nothing.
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

    protected override void Awake()
    {
        GameDB.OnChangeSoundSetting += GameDB__OnChangeSoundSetting;
        if (audioSource is not null) audioSource.Clip = mainClip;
    }

    protected override void OnEnable() => SceneLoader.OnMusicRequest += SceneLoader__OnMusicRequest;

    protected override void OnDisable() => SceneLoader.OnMusicRequest -= SceneLoader__OnMusicRequest;

    protected override void OnDestroy() => GameDB.OnChangeSoundSetting -= GameDB__OnChangeSoundSetting;

    /// <summary>The scene-loading service was asked for a level (driving tune) or for the hub (menu tune).</summary>
    void SceneLoader__OnMusicRequest(bool gamePlay)
    {
        // Only the switcher on the kept "DATABASE" object plays the music.
        if (GameObject.Name != GameDB.ObjectName) return;
        if (gamePlay) OpenGamePlay();
        else OpenMainMenu();
    }

    public void OpenGamePlay() => Switch(1, gamePlayClip);

    public void OpenMainMenu() => Switch(0, mainClip);

    void GameDB__OnChangeSoundSetting(int music_sound, bool val)
    {
        Log.Info("MUSIC " + (val ? "True" : "False"));
        if (music_sound != 1) return;
        musicStatus = val;
        if (audioSource is null) return;
        if (val)
        {
            if (!audioSource.IsPlaying) audioSource.Play();
        }
        else audioSource.Stop();
    }

    void Switch(int clipIndex, AudioClip? clip)
    {
        if (!musicStatus) return;
        if (stichSound != clipIndex)
        {
            stichSound = clipIndex;
            if (audioSource is null) return;
            audioSource.Stop();
            audioSource.Clip = clip;
            audioSource.Play();
        }
        else if (audioSource is not null && !audioSource.IsPlaying) audioSource.Play();
    }
}
