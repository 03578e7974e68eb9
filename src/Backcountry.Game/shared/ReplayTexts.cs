/*
 * Gives replay playback and ghost races their wording in English and Spanish. Each constant is a
 * lookup key, and Register hands the localization one table per language built on those same keys,
 * so a screen and its wording are linked only through the constant. The entries reach the
 * localization only once Register has run.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The replay viewer's and the ghost's texts, in both languages the game ships.</summary>
public static class ReplayTexts
{
    /// <summary>
    /// Key values have to differ from one another: the tables are filled by index assignment, so a
    /// repeated value would silently replace the earlier entry instead of failing.
    /// </summary>
    public const string Watch = "REPLAY_WATCH", RaceGhost = "REPLAY_RACE_GHOST", Title = "REPLAY_TITLE", Play = "REPLAY_PLAY";
    public const string Pause = "REPLAY_PAUSE", StepBack = "REPLAY_STEP_BACK", StepForward = "REPLAY_STEP_FORWARD";
    public const string Slower = "REPLAY_SLOWER", Faster = "REPLAY_FASTER", Camera = "REPLAY_CAMERA", Close = "REPLAY_CLOSE";
    /// <summary>
    /// The wording behind Keys names the actual keys, so a changed shortcut means editing it in
    /// both languages.
    /// </summary>
    public const string Keys = "REPLAY_KEYS", Chase = "REPLAY_CAM_CHASE", FarChase = "REPLAY_CAM_FAR", Above = "REPLAY_CAM_ABOVE";
    /// <summary>
    /// Legend explains the symbols | and ! in its text and has to agree with the marks that are
    /// drawn.
    /// </summary>
    public const string Side = "REPLAY_CAM_SIDE", Legend = "REPLAY_LEGEND", NoReplay = "REPLAY_NONE";
    /// <summary>A split against the ghost: {0} is the signed difference in seconds ("+1.24", "−0.50").</summary>
    public const string Split = "REPLAY_SPLIT";
    public const string NewBest = "REPLAY_NEW_BEST";

    public static void Register(Localization localization)
    {
        // Split receives its number already signed, so "+1.24" becomes "Ghost +1.24 s".
        localization.AddTable("English", new Dictionary<string, string>
        {
            [Watch] = "Watch replay",
            [RaceGhost] = "Race this ghost",
            [Title] = "REPLAY",
            [Play] = "Play",
            [Pause] = "Pause",
            [StepBack] = "Step back",
            [StepForward] = "Step on",
            [Slower] = "Slower",
            [Faster] = "Faster",
            [Camera] = "Camera",
            [Close] = "Close",
            [Keys] = "Space pause · ← → step · [ ] speed",
            [Chase] = "Chase",
            [FarChase] = "Far chase",
            [Above] = "Above",
            [Side] = "Trackside",
            [Legend] = "| lines and checkpoints   ! hits",
            [NoReplay] = "No replay of this run was kept.",
            [Split] = "Ghost {0} s",
            [NewBest] = "New best! The ghost will race you next time.",
        });
        // Holds the same keys as the English table, and Split keeps its {0}, or the difference
        // would vanish in Spanish.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [Watch] = "Ver repetición",
            [RaceGhost] = "Correr contra el fantasma",
            [Title] = "REPETICIÓN",
            [Play] = "Reproducir",
            [Pause] = "Pausa",
            [StepBack] = "Paso atrás",
            [StepForward] = "Paso adelante",
            [Slower] = "Más lento",
            [Faster] = "Más rápido",
            [Camera] = "Cámara",
            [Close] = "Cerrar",
            [Keys] = "Espacio pausa · ← → paso · [ ] velocidad",
            [Chase] = "Persecución",
            [FarChase] = "Persecución lejana",
            [Above] = "Desde arriba",
            [Side] = "Junto a la pista",
            [Legend] = "| líneas y controles   ! golpes",
            [NoReplay] = "No se guardó la repetición de esta partida.",
            [Split] = "Fantasma {0} s",
            [NewBest] = "¡Nuevo récord! El fantasma correrá contra ti la próxima vez.",
        });
    }
}
