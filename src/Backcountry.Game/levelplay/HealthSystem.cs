using System.Collections;
using System.Globalization;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

// The derby's hits and its outcome: rammed by an opponent the player loses 3, ramming one it loses 10, and pushing one
// (driving on into it) costs it 10 more for every second the push lasts; the level is won on the first frame without an
// active object tagged "enemy". A rival that stays pressed on the player in a scrum rams it once: its body jostling out of
// the player's zone and back in is a new ram only after it has kept apart for RamApartSeconds.
/// <summary>Health of the player's vehicle or of a derby opponent.</summary>
public sealed class HealthSystem : Behaviour, ITriggerHandler
{
    public float PlayermaxHealth = 100;
    public float AImaxHealth = 100;
    public bool isPlayer;
    public bool isEnemy;
    /// <summary>Health bar whose fill shows health / 100.</summary>
    public UiSprite? HealthBar;
    VehicleController? carCtrl;
    public GameObject[] Enemy = [];
    GamePlay? gp;
    public bool check;
    /// <summary>Wreck effect shown when an opponent is destroyed.</summary>
    public GameObject? destroyParticles;

    /// <summary>What the player's vehicle loses per hit, and what an opponent loses per hit.</summary>
    public const float PlayerDamage = 3f, EnemyDamage = 10f;
    /// <summary>A wrecked opponent burns this long before its effect shows, then lies this long before it goes.</summary>
    public const float WreckDelaySeconds = 1f, RemoveDelaySeconds = 4f;
    /// <summary>Seconds of sustained pushing that count as one more hit on an opponent, and the throttle that counts as pushing.</summary>
    public const float PushSeconds = 1f, PushThrottle = 0.3f;
    /// <summary>How long a rival must keep out of the player's zone before its next entry is a new ram.</summary>
    public const float RamApartSeconds = 1f;

    // The rivals' bodies that left the player's zone, and when (game time); one back in sooner is the same ram.
    readonly Dictionary<Collider, double> _leftAt = new();

    // The player's collider inside this opponent's hit zone since it entered, and how long it has pushed on.
    Collider? _pushedBy;
    float _pushed;

    // The derby test's finds, kept between frames so that a test finding the same opponents allocates nothing.
    readonly List<GameObject> _found = new();

    protected override void Start()
    {
        carCtrl = GetComponentInParent<VehicleController>();
        gp = Runtime.FindObjectOfType<GamePlay>();
    }

    protected override void Update()
    {
        if (check)
        {
            Enabled = false;
            return;
        }
        if (PrefKeys.ModeValue.Read(Runtime.Prefs) != GameMode.Derby) return;
        CollectEnemies();
        if (Enemy.Length > 0) return;
        Log.Info("Enemy length 0 level complete");
        gp?.Lvlcmplt();
        check = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        var hit = other.GameObject;
        if (isPlayer && hit.CompareTag("enemy"))
        {
            if (_leftAt.Remove(other, out double left) && Time.GameTime - left < RamApartSeconds) return;
            PlayermaxHealth -= PlayerDamage;
            ShowHealth(PlayermaxHealth);
            Log.Info("Player health " + PlayermaxHealth.ToString(CultureInfo.InvariantCulture));
            if (PlayermaxHealth <= 0)
            {
                PlayermaxHealth = 0;
                Destroy(Transform.Parent?.GameObject ?? GameObject);
                Log.Info("Playerdefeatd");
                gp?.Lvlfailed();
            }
        }
        if (isEnemy && hit.CompareTag("Player"))
        {
            _pushedBy = other;
            _pushed = 0;
            TakeHit();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (isPlayer && other.GameObject.CompareTag("enemy"))
        {
            if (_leftAt.Count > 32) _leftAt.Clear();
            _leftAt[other] = Time.GameTime;
        }
        // Two vehicles pressed still against each other may fall asleep, which ends their contact without parting
        // them: the push is over only when they are apart.
        if (other == _pushedBy && !StillTouching(other)) _pushedBy = null;
    }

    bool StillTouching(Collider other) =>
        GetComponent<Collider>() is { } zone && !other.IsDestroyed && zone.Bounds.Intersects(other.Bounds);

    protected override void FixedUpdate()
    {
        // A rival held against a wall or beached on a ramp takes no new hits from entering: pushing on wrecks it too.
        if (!isEnemy || _pushedBy is null || AImaxHealth <= 0) return;
        if (_pushedBy.IsDestroyed || !_pushedBy.GameObject.ActiveInHierarchy || !StillTouching(_pushedBy)) { _pushedBy = null; return; }
        var pusher = _pushedBy.GetComponentInParent<VehicleController>();
        if (pusher is null || pusher.Throttle < PushThrottle) { _pushed = 0; return; }
        _pushed += Time.DeltaTime;
        if (_pushed < PushSeconds) return;
        _pushed = 0;
        TakeHit();
    }

    void TakeHit()
    {
        AImaxHealth -= EnemyDamage;
        ShowHealth(AImaxHealth);
        Log.Info("AiHealth" + AImaxHealth.ToString(CultureInfo.InvariantCulture));
        if (AImaxHealth > 0) return;
        // A rival wrecked: the crunch of it giving up, over whatever the knock itself sounded.
        GameSounds.Play(Runtime, Runtime.Audio.Clips.CrashThump, 0.7f);
        StartRoutine(Wreck());
    }

    /// <summary>Adds <paramref name="amount"/> to the player's health, up to 100 (the derby's repair crates).</summary>
    public void Repair(float amount)
    {
        if (!isPlayer || PlayermaxHealth <= 0) return;
        PlayermaxHealth = MathF.Min(100f, PlayermaxHealth + MathF.Max(0, amount));
        ShowHealth(PlayermaxHealth);
    }

    IEnumerator Wreck()
    {
        AImaxHealth = 0;
        carCtrl?.KillEngine();
        // From this moment it looks and sounds a wreck: engine dead, body charred, smoking, wheels straight.
        if (carCtrl is not null) (carCtrl.GameObject.GetComponent<RivalWreck>() ?? carCtrl.GameObject.AddComponent<RivalWreck>()).Begin();
        yield return Wait.Seconds(WreckDelaySeconds);
        destroyParticles?.SetActive(true);
        Destroy(Transform.Parent?.GameObject ?? GameObject, RemoveDelaySeconds);
        Log.Info("Aidefeated");
    }

    void ShowHealth(float health)
    {
        if (HealthBar is not null) HealthBar.FillAmount = Math.Clamp(health / 100f, 0, 1);
    }

    /// <summary>
    /// Fills <see cref="Enemy"/> with the active objects tagged "enemy"; a new array only when they change. The scene is
    /// scanned once a frame for every health system of the level (the player's and each rival's), not once by each.
    /// </summary>
    void CollectEnemies()
    {
        long frame = Time.FrameCount;
        bool sameRuntime = s_scanRuntime is not null && s_scanRuntime.TryGetTarget(out var last) && last == Runtime;
        if (!sameRuntime) s_scanRuntime = new WeakReference<RuntimeCore>(Runtime);
        if (!sameRuntime || s_scanFrame != frame)
        {
            s_scanFrame = frame;
            _found.Clear();
            var scenes = Runtime.Scenes;
            Scan(scenes.Persistent);
            var loaded = scenes.Loaded;
            for (int i = 0; i < loaded.Count; i++) Scan(loaded[i]);
            bool same = s_enemies.Length == _found.Count;
            for (int i = 0; same && i < _found.Count; i++) same = s_enemies[i] == _found[i];
            if (!same) s_enemies = _found.ToArray();
        }
        Enemy = s_enemies;
    }

    void Scan(Scene scene)
    {
        foreach (var o in scene.Objects)
            if (!o.IsDestroyed && o.Tag == "enemy" && o.ActiveInHierarchy) _found.Add(o);
    }

    // This frame's scan: of which runtime, on which frame, and what it found.
    static WeakReference<RuntimeCore>? s_scanRuntime;
    static long s_scanFrame = -1;
    static GameObject[] s_enemies = [];

    [StaticReset]
    static void ResetStatics()
    {
        s_scanRuntime = null;
        s_scanFrame = -1;
        s_enemies = [];
    }
}
