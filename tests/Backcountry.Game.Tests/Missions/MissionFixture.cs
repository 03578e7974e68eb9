using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Missions;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Tests.Missions;

/// <summary>One delivery of the fixture: its trailer, coupling, end point, cargo and markers.</summary>
public sealed record FixtureMission(int Id, Dorse Trailer, JointConnector Connector, GameObject End, LoadItem[] Cargo,
    GameObject StartFlag, GameObject PointFlag, GameObject FinishFlag)
{
    public HingeJoint? Hinge => Trailer.GetComponent<HingeJoint>();
}

/// <summary>
/// A small mission map on flat ground tagged "ground": the pickup (hitch pin shown in mission mode) at the origin facing
/// north, trailers 1…n standing 12 m apart east of it facing north, each with two crates and its end point 60 m north
/// of it; the level furniture, the mission manager with its panels, and the navigation arrow, as the maps build them.
/// Mission k pays 100·k coins.
/// </summary>
public sealed class MissionFixture : IDisposable
{
    public const string SceneName = "MissionFixture";
    readonly TempDataFolder _data = new();

    public Runtime Rt { get; }
    public GameDB Db { get; }
    public MissionGUI Gui { get; private set; } = null!;
    public MissionNavigation Nav { get; private set; } = null!;
    public VehicleController Car { get; private set; } = null!;
    public GameObject Pin => Car.Transform.FindDeep("JointPin")!.GameObject;
    public List<FixtureMission> Missions { get; } = new();
    public GarageLevelRig Rig { get; private set; } = null!;

    public MissionFixture(int missions = 2, bool missionMode = true)
    {
        Rt = GameFixture.NewRuntime(_data.Path);
        Db = GameFixture.OpenDb(Rt);
        GameDB.MissionMode = missionMode;
        Rt.Scenes.Register(SceneName, s => Build(s, missions));
        Rt.Scenes.Load(SceneName);
        Rt.Frame(0);
        Rt.RunFrames(5);
    }

    void Build(Scene s, int count)
    {
        var ground = s.Create("Ground");
        ground.Tag = "ground";
        ground.Layer = Layers.Terrain;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600, 1, 600);

        Car = VehicleTemplates.Build(s, VehicleTemplates.Find("Pickup_01")!);
        VehicleTemplates.MakePlayer(Car.GameObject);
        Car.Transform.Position = new Vector3(0, -0.25f, 0);

        var actions = new GarageLevelActions();
        Rig = GarageLevelKit.Build(s, "Fixture", new Vector3(0, 0, 0), 0, actions);
        var manager = s.Create("LandSpaceManager");
        Gui = manager.AddComponent<MissionGUI>();
        (actions.Pause, actions.Continue, actions.Restart, actions.Main) = (Gui.ClickPause, Gui.ClickContunie, Gui.ClickRestart, Gui.ClickMain);
        MissionHud.ForMissions(Rig, Gui, count);
        Nav = TrailerMissionKit.Navigation(s);

        for (int id = 1; id <= count; id++)
        {
            var group = s.Create("Mission_" + id).Transform;
            var trailer = TrailerMissionKit.Trailer(s, group, "Trailer_" + id, Color.FromHex("#E63946"));
            trailer.Transform.Position = new Vector3(12 * id, 0.05f, 0);
            var kit = trailer.AddComponent<MissionKit>();
            kit.missionID = id;
            kit.successCoin = 100 * id;
            var dorse = trailer.AddComponent<Dorse>();
            var connectorObject = trailer.Transform.Find("JointConnector")!.GameObject;
            var connector = connectorObject.AddComponent<JointConnector>();
            connector.kasaJoint = trailer.GetComponent<HingeJoint>();
            connector.dorse = trailer;

            var end = s.Create("EndMissionPoint_" + id, group);
            end.Tag = Dorse.EndMissionTag;
            end.Transform.Position = new Vector3(12 * id, 1.5f, -60);
            var zone = end.AddComponent<BoxCollider>();
            zone.Size = new Vector3(8, 3, 8);
            zone.IsTrigger = true;
            end.AddComponent<MissionKit>().missionID = id;
            // Kinematic, so a test can carry the end point onto the trailer instead of towing the trailer there.
            end.AddComponent<Rigidbody>().IsKinematic = true;
            dorse.finishTarget = end;

            var cargo = new LoadItem[2];
            var riders = new Rigidbody[2];
            for (int k = 0; k < 2; k++)
            {
                var item = s.Create($"Cargo_{id}_{k}", group);
                item.Layer = Layers.Props;
                item.Transform.Position = trailer.Transform.TransformPoint(new Vector3(0, 1.5f, -0.6f + k * 1.3f));
                item.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
                riders[k] = item.AddComponent<Rigidbody>();
                riders[k].Mass = 30;
                riders[k].Friction = 0.9f;
                item.AddComponent<MissionKit>().missionID = id;
                cargo[k] = item.AddComponent<LoadItem>();
            }
            dorse.riders = riders;
            var start = s.Create("startFlag_" + id, group);
            var point = s.Create("pointFlag_" + id, group);
            var finish = s.Create("finishFlag_" + id, group);
            dorse.startFlag = start;
            dorse.finishFlag = finish;
            connector.pointFlag = point;
            Missions.Add(new FixtureMission(id, dorse, connector, end, cargo, start, point, finish));
        }
    }

    public FixtureMission this[int id] => Missions[id - 1];

    /// <summary>Puts the vehicle, still facing north, so that its pin stands in mission <paramref name="id"/>'s coupling zone.</summary>
    public void PinIntoZone(int id)
    {
        var zone = this[id].Connector.GetComponents<BoxCollider>().First(b => b.Enabled);
        var target = zone.Transform.TransformPoint(zone.Center);
        Car.Transform.Position += target - Pin.Transform.Position;
        Car.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Carries mission <paramref name="endOf"/>'s end point over mission <paramref name="trailerOf"/>'s trailer.</summary>
    public void EndPointOver(int endOf, int trailerOf)
    {
        this[endOf].End.Transform.Position = this[trailerOf].Trailer.Transform.Position + new Vector3(0, 1.5f, 0);
        Rt.RunFrames(6);
    }

    /// <summary>Lifts a cargo item off its trailer to the side, from where it falls to the ground.</summary>
    public void Drop(LoadItem item)
    {
        item.Transform.Position += new Vector3(-3.5f, 0.3f, 0);
        Rt.RunSeconds(1.2f);
    }

    public int Coins => Db._GetCoin();

    public void Dispose()
    {
        Rt.Dispose();
        _data.Dispose();
    }
}
