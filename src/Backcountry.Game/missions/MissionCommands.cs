using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Scripting;

namespace Backcountry.Game.Missions;

/// <summary>Scenario commands for the trailer levels.</summary>
public static class MissionCommands
{
    public const string KickUsage = "kick NAME VX VY VZ           add a velocity (m/s) to the body of the object named NAME (cargo off a trailer)";

    /// <summary><c>kick NAME VX VY VZ</c>: the named object's rigid body gains that velocity at once, as a hard knock would give it.</summary>
    public static CommandResult Kick(RuntimeCore runtime, string args)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return CommandResult.Fail("kick wants NAME VX VY VZ");
        var v = new float[3];
        for (int k = 0; k < 3; k++)
            if (!float.TryParse(parts[k + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]))
                return CommandResult.Fail($"'{parts[k + 1]}' is not a number");
        var body = runtime.Find(parts[0])?.GetComponent<Rigidbody>();
        if (body is null) return CommandResult.Fail($"no active object named '{parts[0]}' with a rigid body");
        body.Velocity += new Vector3(v[0], v[1], v[2]);
        return CommandResult.Ok();
    }
}
