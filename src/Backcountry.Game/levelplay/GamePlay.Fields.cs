using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Levelplay;

// The level controller's scene references and level state, in the order the scene sets them.
public sealed partial class GamePlay
{
    /// <summary>The checkpoints of one checkpoint-race level: their parent (inactive until the level starts) and the checkpoints in driving order, the last one the finish.</summary>
    [Serializable]
    public sealed class levelsData
    {
        public GameObject? CheckpointsParent;
        public GameObject[] checkpoints = [];
    }

    /// <summary>One vehicle per vehicle index, in the vehicle screen's order; only the chosen one is switched on.</summary>
    public GameObject[] Cars = [];
    /// <summary>Per vehicle index: the cargo trolley shown behind it in transport mode.</summary>
    public GameObject[] Trolly = [];
    /// <summary>Per vehicle index: the direction arrow mounted on it.</summary>
    public GameObject[] Arrow = [];

    int carnum;
    int levelnum;

    /// <summary>The driving camera's follow rig; its target is the chosen vehicle.</summary>
    public VehicleCamera? cam;

    public GameObject? FreeMode;
    public GameObject? Coin, Coin1, Coin2, Coin3, Coin4;

    public GameObject[] ChkPLevels = [];
    public GameObject[] TransportationLevels = [];
    public GameObject[] DestrctnLvls = [];
    public GameObject[] ParkModelvls = [];

    /// <summary>Start points of the checkpoint-race levels; also the pool (indices 1–9) of free mode's random starts and of the water reset.</summary>
    public Transform[] ChkPVLvlPosition = [];
    public Transform[] TransportatnPstn = [];
    public Transform[] DstrctnLvlPosition = [];
    public Transform[] ParkModeLvlPstn = [];

    /// <summary>Countdown of each checkpoint-race level, seconds.</summary>
    public float[] ChkPtime = [];

    /// <summary>The open checkpoint of the checkpoint race; the checkpoint trigger advances it.</summary>
    public int x;

    public GameObject? LvlCmplt;
    public GameObject? LvlFailed;
    public GameObject? PauseDialogue;

    float timeRemaining;
    public bool timerIsRunning;
    public UiLabel? timeText;
    public UiLabel? Coins;
    public UiLabel? BonusText;
    public GameObject? NxtBtn;
    public GameObject? DoubleRewardBtn;
    public GameObject[] Transportatnendpoint = [];
    public UiLabel? lvltxt;
    public GameObject? Timer;
    public GameObject? LevelNum;
    public GameObject? FuelBar;

    VehicleController? cntrlV3;

    public AudioSource? audiosourceLvlCmplt;
    public AudioSource? audiosourceLvlFail;
    public AudioSource? audiosourcegameplay;
    public GameObject? Loading;
    public GameObject? freeModeAnimCam;
    public GameObject? Drive_Cam;
    public GameObject? drive_canvas;
    public GameObject? ParkModeCam;
    public GameObject? Skip_Canvas;
    public GameObject? MiniMap;
    public GameObject? Power1, Power2, Power3, Power4, Power5, Power7;
    public GameObject? PC, PC1, PC2, PC3, PC4, PC6;
    public GameObject? c1, c2, c3, c4, c5;

    AsyncOperation? asyncLoad;
    public bool isshowed;
#pragma warning disable CS0169 // the level controller's cargo reference: part of its set of fields, though nothing here uses it
    goods? _good;
#pragma warning restore CS0169
    int count;
#pragma warning disable CS0169 // the checkpoint race's component as the level controller names it; nothing reads it
    checkpoint? cps;
#pragma warning restore CS0169

    /// <summary>Intro fly-over camera of each checkpoint-race level.</summary>
    public GameObject[] ChkpAnimCam = [];
    /// <summary>The direction arrow of the checkpoint race, found at start.</summary>
    public Levelplay.Arrow? _arrow;
    public levelsData[] _checpointsLevels = [];

    /// <summary>The short "Advertisement" notice shown as the level asks for an interstitial; it hides itself.</summary>
    public GameObject? AdUi;

    /// <summary>A short message over the level (for example why tilt steering was not chosen).</summary>
    public Shared.ToastView? Notice;
}
