/*
 * Supplies the wording of the controls page and the rules that turn an action, a key or a pad
 * button into a text key. ControlsPage asks ActionName, KeyName or PadName for a key and looks
 * that up in the tables Register has added, so the built keys and the tables' keys must match
 * letter for letter. The three methods upper-case the enum member's name with the invariant
 * culture, so the result does not depend on the computer's language: a Turkish culture would turn
 * the i of "Right" into a dotted capital and miss "KEY_RIGHT".
 */
using Backcountry.Engine.Input;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The controls page: its headings, each action's name, key and button names, and its notices, in both languages.</summary>
public static class ControlsTexts
{
    /// <summary>
    /// Press, Moved and Bound are formats filled by ControlsPage, which fixes the order of their
    /// placeholders. Press takes the action. Bound takes the action and its new binding. Moved
    /// takes the action, its new binding, the action that lost it and the binding that one got in
    /// exchange: if Accelerate on W takes Space from Handbrake, it reads "Accelerate now on Space;
    /// Handbrake moved to W". Unbound stands in for an empty key or pad slot, also inside Moved.
    /// The constant Key hides the enum of that name in this class, which is why KeyName spells out
    /// Engine.Input.Key.
    /// </summary>
    public const string Title = "CONTROLS_TITLE", Open = "CONTROLS_OPEN", Action = "CONTROLS_ACTION", Key = "CONTROLS_KEY",
        SecondKey = "CONTROLS_SECOND_KEY", Pad = "CONTROLS_PAD", Reset = "CONTROLS_RESET", ResetDone = "CONTROLS_RESET_DONE",
        Press = "CONTROLS_PRESS", Moved = "CONTROLS_MOVED", Bound = "CONTROLS_BOUND", Cancelled = "CONTROLS_CANCELLED",
        Damaged = "CONTROLS_DAMAGED", Unbound = "CONTROLS_UNBOUND", PadConnected = "CONTROLS_PAD_CONNECTED",
        PadDisconnected = "CONTROLS_PAD_DISCONNECTED", NoPad = "CONTROLS_NO_PAD";

    /// <summary>The text key of an action's name ("ACTION_ACCELERATE" …).</summary>
    public static string ActionName(InputAction action) => "ACTION_" + action.ToString().ToUpperInvariant();

    /// <summary>The text key of a named key (arrows, space …); null for a key shown as its letter or digit.</summary>
    public static string? KeyName(Engine.Input.Key key) => key switch
    {
        Engine.Input.Key.Up or Engine.Input.Key.Down or Engine.Input.Key.Left or Engine.Input.Key.Right or Engine.Input.Key.Space
            or Engine.Input.Key.Enter or Engine.Input.Key.Tab or Engine.Input.Key.Backspace or Engine.Input.Key.Delete
            or Engine.Input.Key.LeftShift or Engine.Input.Key.RightShift or Engine.Input.Key.LeftControl or Engine.Input.Key.RightControl
            or Engine.Input.Key.LeftAlt or Engine.Input.Key.RightAlt or Engine.Input.Key.PageUp or Engine.Input.Key.PageDown
            or Engine.Input.Key.Home or Engine.Input.Key.End or Engine.Input.Key.Insert => "KEY_" + key.ToString().ToUpperInvariant(),
        _ => null,
    };

    /// <summary>The text key of a pad button's name.</summary>
    public static string PadName(PadButtons button) => "PAD_" + button.ToString().ToUpperInvariant();

    /// <summary>
    /// Has to run before the page looks its texts up; GameTexts.Register does it with the rest of
    /// the game's texts.
    /// </summary>
    public static void Register(Localization localization)
    {
        // Action names are keyed through ActionName, so they follow a renamed InputAction member
        // by themselves. The KEY_ and PAD_ entries are plain strings: renaming a member such as
        // LeftShift changes what KeyName returns, and "KEY_LEFTSHIFT" must then be changed by hand
        // in both tables. A key added to KeyName's list needs an entry here as well. Keys outside
        // that list need none, since ControlsPage.KeyText shows them as a digit, a sign or the
        // enum's own name.
        var en = new Dictionary<string, string>
        {
            [Title] = "Controls", [Open] = "Controls", [Action] = "Action", [Key] = "Key", [SecondKey] = "Second key", [Pad] = "Gamepad",
            [Reset] = "Reset to defaults", [ResetDone] = "Every control is back as it came",
            [Press] = "Press a key or a gamepad button for {0} (Escape cancels)",
            [Moved] = "{0} now on {1}; {2} moved to {3}",
            [Bound] = "{0} now on {1}",
            [Cancelled] = "Nothing changed",
            [Damaged] = "The controls file was damaged: the controls it lost are as they came",
            [Unbound] = "None",
            [PadConnected] = "Gamepad connected", [PadDisconnected] = "Gamepad disconnected",
            [NoPad] = "No gamepad: plug one in at any time",
            [ActionName(InputAction.Accelerate)] = "Accelerate", [ActionName(InputAction.BrakeReverse)] = "Brake and reverse",
            [ActionName(InputAction.SteerLeft)] = "Steer left", [ActionName(InputAction.SteerRight)] = "Steer right",
            [ActionName(InputAction.Handbrake)] = "Handbrake", [ActionName(InputAction.Reset)] = "Back on the wheels",
            [ActionName(InputAction.Camera)] = "Camera", [ActionName(InputAction.Pause)] = "Pause",
            [ActionName(InputAction.ReplayPause)] = "Replay: play and pause", [ActionName(InputAction.ReplayStepBack)] = "Replay: step back",
            [ActionName(InputAction.ReplayStepForward)] = "Replay: step forward", [ActionName(InputAction.ReplaySlower)] = "Replay: slower",
            [ActionName(InputAction.ReplayFaster)] = "Replay: faster",
            ["KEY_UP"] = "Up", ["KEY_DOWN"] = "Down", ["KEY_LEFT"] = "Left", ["KEY_RIGHT"] = "Right", ["KEY_SPACE"] = "Space",
            ["KEY_ENTER"] = "Enter", ["KEY_TAB"] = "Tab", ["KEY_BACKSPACE"] = "Backspace", ["KEY_DELETE"] = "Delete",
            ["KEY_LEFTSHIFT"] = "Left Shift", ["KEY_RIGHTSHIFT"] = "Right Shift", ["KEY_LEFTCONTROL"] = "Left Ctrl", ["KEY_RIGHTCONTROL"] = "Right Ctrl",
            ["KEY_LEFTALT"] = "Left Alt", ["KEY_RIGHTALT"] = "Right Alt", ["KEY_PAGEUP"] = "Page Up", ["KEY_PAGEDOWN"] = "Page Down",
            ["KEY_HOME"] = "Home", ["KEY_END"] = "End", ["KEY_INSERT"] = "Insert",
            ["PAD_A"] = "A", ["PAD_B"] = "B", ["PAD_X"] = "X", ["PAD_Y"] = "Y", ["PAD_START"] = "Start", ["PAD_BACK"] = "Back",
            ["PAD_LEFTSHOULDER"] = "LB", ["PAD_RIGHTSHOULDER"] = "RB", ["PAD_DPADUP"] = "D-pad up", ["PAD_DPADDOWN"] = "D-pad down",
            ["PAD_DPADLEFT"] = "D-pad left", ["PAD_DPADRIGHT"] = "D-pad right",
        };
        // Mirrors the English table key for key. The sentences may be worded freely, but the
        // placeholder numbers keep their meaning: in Moved, {2} is still the action that lost the
        // binding and {3} what it got instead. Pad letters, LB and RB are the same in both
        // languages, as they name what is printed on the pad.
        var es = new Dictionary<string, string>
        {
            [Title] = "Controles", [Open] = "Controles", [Action] = "Acción", [Key] = "Tecla", [SecondKey] = "Segunda tecla", [Pad] = "Mando",
            [Reset] = "Restablecer", [ResetDone] = "Todos los controles vuelven a ser los de fábrica",
            [Press] = "Pulsa una tecla o un botón del mando para {0} (Escape cancela)",
            [Moved] = "{0} ahora en {1}; {2} pasa a {3}",
            [Bound] = "{0} ahora en {1}",
            [Cancelled] = "Sin cambios",
            [Damaged] = "El archivo de controles estaba dañado: los controles que perdió son los de fábrica",
            [Unbound] = "Ninguna",
            [PadConnected] = "Mando conectado", [PadDisconnected] = "Mando desconectado",
            [NoPad] = "Sin mando: conecta uno cuando quieras",
            [ActionName(InputAction.Accelerate)] = "Acelerar", [ActionName(InputAction.BrakeReverse)] = "Frenar y marcha atrás",
            [ActionName(InputAction.SteerLeft)] = "Girar a la izquierda", [ActionName(InputAction.SteerRight)] = "Girar a la derecha",
            [ActionName(InputAction.Handbrake)] = "Freno de mano", [ActionName(InputAction.Reset)] = "Sobre las ruedas",
            [ActionName(InputAction.Camera)] = "Cámara", [ActionName(InputAction.Pause)] = "Pausa",
            [ActionName(InputAction.ReplayPause)] = "Repetición: reproducir y pausar", [ActionName(InputAction.ReplayStepBack)] = "Repetición: paso atrás",
            [ActionName(InputAction.ReplayStepForward)] = "Repetición: paso adelante", [ActionName(InputAction.ReplaySlower)] = "Repetición: más lenta",
            [ActionName(InputAction.ReplayFaster)] = "Repetición: más rápida",
            ["KEY_UP"] = "Arriba", ["KEY_DOWN"] = "Abajo", ["KEY_LEFT"] = "Izquierda", ["KEY_RIGHT"] = "Derecha", ["KEY_SPACE"] = "Espacio",
            ["KEY_ENTER"] = "Intro", ["KEY_TAB"] = "Tabulador", ["KEY_BACKSPACE"] = "Retroceso", ["KEY_DELETE"] = "Supr",
            ["KEY_LEFTSHIFT"] = "Mayús izq.", ["KEY_RIGHTSHIFT"] = "Mayús der.", ["KEY_LEFTCONTROL"] = "Ctrl izq.", ["KEY_RIGHTCONTROL"] = "Ctrl der.",
            ["KEY_LEFTALT"] = "Alt izq.", ["KEY_RIGHTALT"] = "Alt der.", ["KEY_PAGEUP"] = "Re Pág", ["KEY_PAGEDOWN"] = "Av Pág",
            ["KEY_HOME"] = "Inicio", ["KEY_END"] = "Fin", ["KEY_INSERT"] = "Insert",
            ["PAD_A"] = "A", ["PAD_B"] = "B", ["PAD_X"] = "X", ["PAD_Y"] = "Y", ["PAD_START"] = "Start", ["PAD_BACK"] = "Back",
            ["PAD_LEFTSHOULDER"] = "LB", ["PAD_RIGHTSHOULDER"] = "RB", ["PAD_DPADUP"] = "Cruceta arriba", ["PAD_DPADDOWN"] = "Cruceta abajo",
            ["PAD_DPADLEFT"] = "Cruceta izquierda", ["PAD_DPADRIGHT"] = "Cruceta derecha",
        };
        // The language names here are the ones the other text classes use too, so these entries
        // join theirs under the same language; a different spelling would put them under another
        // name.
        localization.AddTable("English", en);
        localization.AddTable("Spanish", es);
    }
}
