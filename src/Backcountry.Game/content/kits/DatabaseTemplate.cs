using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The "DATABASE" template: the game database and the music switcher on one object, with the music's source and
/// its two tunes. The hub makes one from it when no object named "DATABASE" exists yet.
/// </summary>
public static class DatabaseTemplate
{
    public const string ResourcePath = GameDB.ObjectName;

    /// <summary>Music sits under the engine and effects.</summary>
    public const float MusicVolume = 0.6f;

    /// <summary>The template with the game's own tunes, rendered in the background (<see cref="PrepareMusic"/>).</summary>
    public static void Register(RuntimeCore runtime) => Register(runtime, PrepareMusic);

    /// <summary>The template with the tunes <paramref name="music"/> hands over each time an object is made from it.</summary>
    public static void Register(RuntimeCore runtime, Func<(Task<AudioClip> Main, Task<AudioClip> GamePlay)> music) =>
        runtime.Resources.Register(ResourcePath, new Prefab(GameDB.ObjectName, (scene, parent) => Build(scene, parent, music)));

    /// <summary>
    /// Everything sits on the one object: the database keeps it across scenes while its creation is still running,
    /// and it has no children that would have to follow it. The music switcher gets the tunes as renders that may
    /// still be running, so making the object never waits for them.
    /// </summary>
    static GameObject Build(Scene scene, Transform? parent, Func<(Task<AudioClip> Main, Task<AudioClip> GamePlay)> music)
    {
        var go = scene.Create(GameDB.ObjectName, parent);
        go.AddComponent<GameDB>();
        var source = go.AddComponent<AudioSource>();
        source.Bus = AudioBus.Music;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Volume = MusicVolume;
        var switcher = go.AddComponent<MusicManager>();
        switcher.audioSource = source;
        var (main, gamePlay) = music();
        switcher.SetClips(main, gamePlay);
        return go;
    }

    /// <summary>
    /// Starts rendering the two tunes on worker threads, unless they are already rendering or done, and returns the
    /// renders. The start-up scene calls it first thing (it lasts at least three seconds), so the hub usually finds
    /// the tunes ready; a hub started directly gets them a moment after it loads. The clips are immutable and cached.
    /// </summary>
    public static (Task<AudioClip> Main, Task<AudioClip> GamePlay) PrepareMusic() => (Tunes.RenderMenuTune(), Tunes.RenderDrivingTune());

    /// <summary>Makes the database object from its template unless one named "DATABASE" exists; returns the database.</summary>
    /// <remarks>A runtime that has no template yet gets this one first.</remarks>
    public static GameDB? EnsureDatabase(RuntimeCore runtime)
    {
        if (runtime.FindIncludingInactive(GameDB.ObjectName) is null && runtime.Resources.Load(ResourcePath) is null) Register(runtime);
        return DatabaseObject.Ensure(runtime);
    }
}
