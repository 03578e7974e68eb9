using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backcountry.Engine.Input;

/// <summary>What a player can rebind: the driving actions, and the replay viewer's keys.</summary>
public enum InputAction
{
    Accelerate, BrakeReverse, SteerLeft, SteerRight, Handbrake, Reset, Camera, Pause,
    ReplayPause, ReplayStepBack, ReplayStepForward, ReplaySlower, ReplayFaster,
}

/// <summary>
/// The keys and gamepad buttons of every <see cref="InputAction"/>: two keys and one set of pad buttons each. A key or
/// button belongs to one action of its group at a time (the driving actions are one group, the replay viewer's keys
/// another, since the two are never read together): binding it to a second action swaps the two actions' bindings, and
/// the change says which action gave it up. The analogue parts of a pad (the left stick steers, the triggers drive and
/// brake) are not rebound. Saved as JSON by the host ("controls.json" in the data folder).
/// </summary>
public sealed class InputBindings
{
    public const int KeySlots = 2;

    readonly Key[][] _keys;
    readonly PadButtons[] _pads;

    InputBindings(Key[][] keys, PadButtons[] pads)
    {
        _keys = keys;
        _pads = pads;
    }

    /// <summary>Every action, in the order a controls page lists them.</summary>
    public static readonly IReadOnlyList<InputAction> Actions = Enum.GetValues<InputAction>();

    /// <summary>Counts changes, so a host saves when it moved.</summary>
    public int Version { get; private set; }

    /// <summary>The game's bindings as shipped.</summary>
    public static InputBindings Defaults()
    {
        var keys = new Key[Actions.Count][];
        var pads = new PadButtons[Actions.Count];
        void Set(InputAction a, Key first, Key second, PadButtons pad)
        {
            keys[(int)a] = [first, second];
            pads[(int)a] = pad;
        }
        Set(InputAction.Accelerate, Key.Up, Key.W, PadButtons.DPadUp);
        Set(InputAction.BrakeReverse, Key.Down, Key.S, PadButtons.DPadDown);
        Set(InputAction.SteerLeft, Key.Left, Key.A, PadButtons.DPadLeft);
        Set(InputAction.SteerRight, Key.Right, Key.D, PadButtons.DPadRight);
        Set(InputAction.Handbrake, Key.Space, Key.None, PadButtons.A);
        Set(InputAction.Reset, Key.R, Key.None, PadButtons.Y | PadButtons.Back);
        Set(InputAction.Camera, Key.C, Key.None, PadButtons.X);
        Set(InputAction.Pause, Key.P, Key.None, PadButtons.Start);
        Set(InputAction.ReplayPause, Key.Space, Key.None, PadButtons.A);
        Set(InputAction.ReplayStepBack, Key.Left, Key.None, PadButtons.DPadLeft);
        Set(InputAction.ReplayStepForward, Key.Right, Key.None, PadButtons.DPadRight);
        Set(InputAction.ReplaySlower, Key.OemOpenBrackets, Key.None, PadButtons.LeftShoulder);
        Set(InputAction.ReplayFaster, Key.OemCloseBrackets, Key.None, PadButtons.RightShoulder);
        return new InputBindings(keys, pads);
    }

    /// <summary>Whether the action is one of the replay viewer's (its own group for conflicts).</summary>
    public static bool IsReplayAction(InputAction action) => action >= InputAction.ReplayPause;

    /// <summary>The action's key in <paramref name="slot"/> (0 or 1); <see cref="Key.None"/> when the slot is empty.</summary>
    public Key KeyOf(InputAction action, int slot) => _keys[(int)action][slot];

    public PadButtons PadOf(InputAction action) => _pads[(int)action];

    /// <summary>Whether any key bound to the action is held in <paramref name="held"/>.</summary>
    public bool AnyKey(InputAction action, IReadOnlySet<Key> held)
    {
        foreach (var k in _keys[(int)action]) if (k != Key.None && held.Contains(k)) return true;
        return false;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>'s <paramref name="slot"/>. The action of the same group
    /// that had the key gets this slot's old key in its place (a swap), and is returned; null when nothing else had it.
    /// </summary>
    public InputAction? BindKey(InputAction action, int slot, Key key)
    {
        if ((uint)slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        var old = _keys[(int)action][slot];
        if (old == key) return null;
        InputAction? other = null;
        if (key != Key.None)
            foreach (var a in Actions)
            {
                if (IsReplayAction(a) != IsReplayAction(action)) continue;
                for (int s = 0; s < KeySlots; s++)
                {
                    if (_keys[(int)a][s] != key || (a == action && s == slot)) continue;
                    // The same action in its other slot: the key just moves, the other slot is emptied.
                    _keys[(int)a][s] = a == action ? Key.None : old;
                    if (a != action) other = a;
                }
            }
        _keys[(int)action][slot] = key;
        Version++;
        return other;
    }

    /// <summary>Binds the pad <paramref name="button"/> to <paramref name="action"/> alone; as <see cref="BindKey"/>, the action of its group that had it gets this one's old buttons.</summary>
    public InputAction? BindPad(InputAction action, PadButtons button)
    {
        var old = _pads[(int)action];
        if (old == button) return null;
        InputAction? other = null;
        if (button != PadButtons.None)
            foreach (var a in Actions)
            {
                if (a == action || IsReplayAction(a) != IsReplayAction(action) || (_pads[(int)a] & button) == 0) continue;
                _pads[(int)a] = (_pads[(int)a] & ~button) == PadButtons.None ? old : _pads[(int)a] & ~button;
                other = a;
            }
        _pads[(int)action] = button;
        Version++;
        return other;
    }

    /// <summary>Puts every binding back as shipped.</summary>
    public void ResetToDefaults()
    {
        var d = Defaults();
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = d._keys[i];
            _pads[i] = d._pads[i];
        }
        Version++;
    }

    /// <summary>Whether every binding is as shipped.</summary>
    public bool IsDefault
    {
        get
        {
            var d = Defaults();
            for (int i = 0; i < _keys.Length; i++)
                if (_pads[i] != d._pads[i] || !_keys[i].AsSpan().SequenceEqual(d._keys[i])) return false;
            return true;
        }
    }

    public string ToJson()
    {
        var root = new JsonObject { ["version"] = 1 };
        foreach (var a in Actions)
            root[a.ToString()] = new JsonObject
            {
                ["keys"] = new JsonArray([.. _keys[(int)a].Select(k => JsonValue.Create(k.ToString()))]),
                ["pad"] = _pads[(int)a].ToString(),
            };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Bindings read from <paramref name="json"/>. Whatever cannot be read (damaged JSON, an unknown key name) leaves that
    /// action as shipped and is described in <paramref name="problem"/>; a file with nothing readable gives the defaults.
    /// </summary>
    public static InputBindings FromJson(string json, out string? problem)
    {
        var b = Defaults();
        problem = null;
        JsonObject? root;
        try { root = JsonNode.Parse(json) as JsonObject; }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
            return b;
        }
        if (root is null)
        {
            problem = "it does not hold a JSON object";
            return b;
        }
        var bad = new List<string>();
        foreach (var a in Actions)
        {
            if (root[a.ToString()] is not JsonObject entry) continue;
            try
            {
                var keys = (entry["keys"] as JsonArray)?.Select(k => Enum.Parse<Key>(k!.GetValue<string>(), ignoreCase: false)).ToArray();
                var pad = entry["pad"]?.GetValue<string>() is { } p ? Enum.Parse<PadButtons>(p) : b._pads[(int)a];
                if (keys is not null && keys.Length != KeySlots) throw new FormatException($"{keys.Length} keys instead of {KeySlots}");
                if (keys is not null) b._keys[(int)a] = keys;
                b._pads[(int)a] = pad;
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or OverflowException)
            {
                bad.Add(a.ToString());
            }
        }
        if (bad.Count > 0) problem = "unreadable entries (" + string.Join(", ", bad) + ") are as shipped";
        return b;
    }
}
