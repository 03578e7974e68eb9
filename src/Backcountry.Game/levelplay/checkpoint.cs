#pragma warning disable CS8981 // the lower-case name is the one the scenes and logs use
using System.Numerics;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

// The checkpoint race's triggers as the player's vehicle meets them: the next checkpoint, the finish, coins and water.
/// <summary>On the player's vehicle: checkpoints, the finish, coins and water of the checkpoint race.</summary>
public sealed class checkpoint : Behaviour, ITriggerHandler
{
    /// <summary>Effect played where a coin was picked up.</summary>
    public GameObject? CoinParticles;
    /// <summary>Effects for passed checkpoints; entry 3 is the finish effect.</summary>
    public GameObject[] checkpointparticles = [];
    GamePlay? _gameplay;
    AudioSource? aa;
    /// <summary>Sound of a passed checkpoint and of the finish.</summary>
    public AudioClip? sss;
    public int checkpCount;

    /// <summary>Cash a coin pays at once.</summary>
    public const int CoinCash = 10;

    protected override void Start()
    {
        _gameplay = Runtime.FindObjectOfType<GamePlay>();
        aa = GetComponent<AudioSource>();
    }

    public void OnTriggerEnter(Collider other)
    {
        Log.Info("hi");
        var hit = other.GameObject;
        // One object carries one tag, so at most one of these applies; they are tested in this order all the same.
        if (hit.CompareTag("checkpoint")) PassCheckpoint(hit);
        if (hit.CompareTag("complete")) Finish(hit);
        if (hit.CompareTag("coin")) PickCoin(hit);
        if (hit.CompareTag("water")) _gameplay?.ResetCar();
    }

    void PassCheckpoint(GameObject passed)
    {
        var gp = _gameplay;
        if (gp is null) return;
        RunMarks.Raise(RunMarkKind.Checkpoint);
        gp.x += 1;
        int n = PrefKeys.SelectedLevel.Read(Runtime.Prefs);
        GameObject? next = null;
        if (n >= 0 && n < gp._checpointsLevels.Length && gp._checpointsLevels[n] is { } level && gp.x >= 0 && gp.x < level.checkpoints.Length)
            next = level.checkpoints[gp.x];
        else Log.Warning($"checkpoint: level {n} has no checkpoint {gp.x}");
        next?.SetActive(true);
        if (checkpointparticles.Length > 0)
        {
            var effect = checkpointparticles[Runtime.Random.Next(checkpointparticles.Length)];
            if (effect is not null)
            {
                effect.Transform.Position = passed.Transform.Position - Vector3.UnitY;
                effect.SetActive(true);
            }
        }
        PlayPassSound();
        passed.SetActive(false);
        checkpCount += 1;
        if (gp._arrow is not null && next is not null) gp._arrow.endpoint = next.Transform;
    }

    void Finish(GameObject finish)
    {
        if (checkpointparticles.Length > 3 && checkpointparticles[3] is { } fireworks)
        {
            fireworks.Transform.Position = finish.Transform.Position;
            fireworks.SetActive(true);
        }
        PlayPassSound();
        finish.SetActive(false);
        if (_gameplay is null) return;
        _gameplay.Lvlcmplt();
        _gameplay.timerIsRunning = false;
    }

    void PickCoin(GameObject coin)
    {
        coin.SetActive(false);
        if (CoinParticles is not null)
        {
            CoinParticles.Transform.Position = coin.Transform.Position;
            CoinParticles.GetComponent<ParticleBurst>()?.Play();
        }
        // Paid the moment the coin is taken: a level that fails afterwards keeps it.
        PrefKeys.Cash.Write(Runtime.Prefs, PrefKeys.Cash.Read(Runtime.Prefs) + CoinCash);
        MoneyLedger.Record(MoneyLedger.Purse.Cash, "checkpoint coin", CoinCash);
        aa?.Play();
    }

    void PlayPassSound()
    {
        if (aa is not null && sss is not null) aa.PlayOneShot(sss);
    }
}
