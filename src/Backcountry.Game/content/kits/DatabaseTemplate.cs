using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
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

    public static void Register(Runtime runtime) => runtime.Resources.Register(ResourcePath, new Prefab(GameDB.ObjectName, Build));

    /// <summary>
    /// Everything sits on the one object: the database keeps it across scenes while its creation is still running,
    /// and it has no children that would have to follow it.
    /// </summary>
    static GameObject Build(Scene scene, Transform? parent)
    {
        var go = scene.Create(GameDB.ObjectName, parent);
        go.AddComponent<GameDB>();
        var source = go.AddComponent<AudioSource>();
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Volume = MusicVolume;
        var music = go.AddComponent<MusicManager>();
        music.audioSource = source;
        music.mainClip = Tunes.MenuTune();
        music.gamePlayClip = Tunes.DrivingTune();
        return go;
    }

    /// <summary>
    /// Renders the two tunes on a worker thread, so that the hub's first load does not wait for them (the start-up
    /// scene lasts at least three seconds). The clips are immutable and cached; a later use on the main thread
    /// waits for a render still running.
    /// </summary>
    public static void PrepareMusic() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            Tunes.MenuTune();
            Tunes.DrivingTune();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Rendered again (and reported) on the main thread when the hub makes the database object.
        }
    });

    /// <summary>Makes the database object from its template unless one named "DATABASE" exists; returns the database.</summary>
    public static GameDB? EnsureDatabase(Runtime runtime)
    {
        var existing = runtime.FindIncludingInactive(GameDB.ObjectName);
        if (existing is not null) return existing.GetComponent<GameDB>();
        var template = runtime.Resources.Load(ResourcePath);
        if (template is null)
        {
            Register(runtime);
            template = runtime.Resources.Load(ResourcePath)!;
        }
        return runtime.Instantiate(template).GetComponent<GameDB>();
    }
}
