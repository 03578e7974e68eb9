using Backcountry.Engine.Core;

namespace Backcountry.Game.Missions;

/// <summary>A trailer was hitched: its mission's number and the end point it has to reach (null when the scene set none).</summary>
public delegate void MissionStartHandler(int missionId, GameObject? finishTarget);

/// <summary>A notification that carries a mission's kit: a trailer arrived, a cargo item touched the ground.</summary>
public delegate void MissionKitHandler(MissionKit kit);
