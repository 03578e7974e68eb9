using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Scripting;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Levelplay;

/// <summary>Scenario commands that look at the driving camera of either flow.</summary>
public static class CameraCommands
{
    public const string ExpectCameraUsage = "expect-camera NAME           the driving camera shown is NAME and stands where that camera stands";

    /// <summary>Metres from the player's vehicle within which each camera must stand (the top camera's are its fixed offset).</summary>
    static (float Min, float Max)? RangeOf(string camera) => camera switch
    {
        "Bonnet" => (0f, 3.5f),
        "Chase" => (3f, 13f),
        "FarChase" => (9f, 30f),
        "Orbit" => (3f, 32f),
        "Top" => (12f, 40f),
        _ => null,
    };

    const string CamKitName = "CamKit";

    /// <summary>
    /// <c>expect-camera NAME</c>: the level's camera modes (the garage flow's rig) or its camera cycler (the menu flow)
    /// show the camera named NAME, that camera is the one drawing, and it stands at a distance from the player's
    /// vehicle that only that camera keeps (the bonnet on it, the far chase well behind the chase's place).
    /// </summary>
    public static CommandResult ExpectCamera(RuntimeCore runtime, string args)
    {
        string wanted = args.Trim();
        if (RangeOf(wanted) is not { } range) return CommandResult.Fail($"'{wanted}' is none of Chase, FarChase, Bonnet, Orbit, Top");
        string shown;
        Camera? lens;
        if (runtime.Find(CamKitName)?.GetComponent<CameraModes>() is { } modes)
        {
            shown = CameraModes.Names[modes.Current];
            lens = modes.Lens;
        }
        else if (runtime.Find("CamSelecter")?.GetComponent<CamSelecter>() is { } selecter && selecter.camList.Count > 0)
        {
            var current = selecter.camList[Math.Clamp(selecter.CurrentIndex, 0, selecter.camList.Count - 1)];
            shown = current.Name;
            lens = current.GetComponentInChildren<Camera>();
        }
        else return CommandResult.Fail("no driving camera modes nor camera cycler in the scene");
        if (shown != wanted) return CommandResult.Fail($"the camera shown is {shown}");
        if (lens is null || !lens.GameObject.ActiveInHierarchy || !lens.Enabled) return CommandResult.Fail($"the {shown} camera is not drawing");
        var player = runtime.FindWithTag("Player");
        if (player is null) return CommandResult.Fail("no active object tagged \"Player\"");
        float d = Vector3.Distance(lens.Transform.Position, player.Transform.Position);
        string at = d.ToString("0.0", CultureInfo.InvariantCulture);
        return d >= range.Min && d <= range.Max
            ? CommandResult.Ok($"{shown}, {at} m from the player")
            : CommandResult.Fail($"the {shown} camera stands {at} m from the player, outside {range.Min}-{range.Max} m");
    }
}
