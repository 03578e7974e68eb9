/*
 * Exercises replays from recording through file to playback: a driven map becomes a tape, the tape
 * becomes bytes, and the bytes are read back, re-simulated, refused or kept in a store. The tests
 * that drive a real runtime load a map, inject input and go back to the hub, after which the
 * recorder's last file is there to use. The file-format tests need no runtime: they build one
 * small tape by hand, write it, and damage chosen bytes by walking the same layout the writer
 * uses. That walk has to change together with the file format.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Backcountry.Engine.Input;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Loading;
using Backcountry.Game.Replays;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Tests.Replays;

public class ReplayTests
{
    /// <summary>
    /// The version stamped on hand-made tapes and expected by the reader. It must also equal the
    /// running game's version, since the child-process test reads a real recording with it and a
    /// mismatch gives a null tape.
    /// </summary>
    const string Version = "1";

    /// <summary>
    /// Five minutes of weaving about a free-drive map, come to from the hub as a player does, re-simulated from its
    /// recorded inputs in a runtime of its own (straight into the map) end within a centimetre of where the drive ended.
    /// </summary>
    [Fact]
    public void FiveMinuteDrive_ReplaysWithinACentimetre()
    {
        ReplayTape recorded;
        // The tape is read inside this block, while the folder and runtime still exist; only the
        // tape in memory goes on to the second half.
        using (var data = new TempDataFolder())
        using (var rt = GameFixture.NewRuntime(data.Path))
        {
            rt.Scenes.Load(SceneLoader.MainScene);
            rt.RunFrames(30);
            rt.Scenes.Load(FreeDriveMaps.Names[0]);
            rt.RunFrames(2);
            // 18,030 frames at 60 a second make 300.5 s, half a second more than the 300 s
            // asserted below.
            const int frames = 5 * 60 * 60 + 30;
            for (int f = 0; f < frames; f++)
            {
                float t = f / 60f;
                rt.Input.InjectAxis("Horizontal", 0.8f * MathF.Sin(t * 0.7f) * MathF.Sin(t * 0.13f));
                // Each 30 s cycle drives forward for 25 s with throttle between 0.4 and 1, then
                // holds -0.6 for 5 s. Steering is a product of two slow sines, at most 0.8 either
                // way.
                rt.Input.InjectAxis("Vertical", f % 1800 < 1500 ? 0.7f + 0.3f * MathF.Sin(t * 0.31f) : -0.6f);
                // Space is held for 40 frames in each 2,400: down at 2000, up at 2040, and so on.
                // The last press, at 16,400, is released before the loop ends.
                if (f % 2400 == 2000) rt.Input.InjectKey(Engine.Input.Key.Space);
                if (f % 2400 == 2040) rt.Input.ReleaseInjectedKey(Engine.Input.Key.Space);
                rt.Frame(1f / 60f);
            }
            rt.Input.ClearInjected();
            // Leaving the map ends the drive, so this load has to come before the recorder is
            // asked for its last file.
            rt.Scenes.Load(SceneLoader.MainScene);
            rt.RunFrames(2);
            var recorder = ReplayRecorder.instance!;
            Assert.NotNull(recorder.LastFile);
            recorded = ReplayFile.Read(recorder.LastFile!, rt.App.Version, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        }
        Assert.Equal(FreeDriveMaps.Names[0], recorded.Scene);
        Assert.True(recorded.Seconds >= 300, $"recorded {recorded.Seconds} s");
        Assert.True(recorded.FinalPose.Valid);
        // A car that never moved would replay without drift, so the end must lie over 50 m from
        // the first pose for the drift check to mean anything.
        Assert.True(Vector3.Distance(recorded.Poses[0].Position, recorded.FinalPose.Position) > 50, "the drive went somewhere");

        // A data folder of its own keeps the first runtime's saved state out of the replay, which
        // then has only the tape to go by.
        using var replayData = new TempDataFolder();
        using var replay = GameFixture.NewRuntime(replayData.Path);
        replay.Frame(0);
        var session = ReplaySession.Start(replay, recorded, out var startError) ?? throw new Xunit.Sdk.XunitException(startError);
        session.RunToEnd();
        float drift = session.Drift();
        Assert.True(drift <= 0.01f, $"drift {drift} m");
    }

    /// <summary>
    /// <c>--replay</c> in a child process: a run just recorded re-simulates headless to the line with its drift, and
    /// the same file cut short or stamped with another version is refused with the reason and exit code 2.
    /// </summary>
    [Fact]
    public async Task ReplayOption_PlaysARecordedRun_AndRefusesBadFiles()
    {
        // Declared outside the runtime's block because the child processes read the recording, and
        // its spoiled copies, after that runtime is gone.
        using var data = new TempDataFolder();
        string recorded;
        using (var rt = GameFixture.NewRuntime(data.Path))
        {
            rt.Scenes.Load(FreeDriveMaps.Names[0]);
            rt.RunFrames(2);
            rt.Input.InjectAxis("Vertical", 1);
            rt.Input.InjectAxis("Horizontal", 0.3f);
            rt.RunFrames(150);
            rt.Input.ClearInjected();
            rt.Scenes.Load(SceneLoader.MainScene);
            rt.RunFrames(2);
            recorded = ReplayRecorder.instance!.LastFile!;
        }
        var bytes = File.ReadAllBytes(recorded);
        string cut = Path.Combine(data.Path, "cut" + ReplayFile.Extension), other = Path.Combine(data.Path, "other" + ReplayFile.Extension);
        // Half the bytes keep the opening of the file but lose the checksum at its end, so the
        // file is recognised as a replay and refused as damaged.
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        var tape = ReplayFile.Read(bytes, Version, out _)!;
        // The writer seals this nearly empty tape with a valid checksum, which leaves the version
        // as the ground for refusal.
        File.WriteAllBytes(other, ReplayFile.Write(new ReplayTape { GameVersion = "999", Scene = tape.Scene }));

        (string file, int code, string said)[] cases =
        [
            (recorded, 0, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"replay end: {FreeDriveMaps.Names[0]} time {tape.Seconds:0.00} s drift 0.0000 m")),
            (cut, 2, "it is damaged"),
            (other, 2, "recorded by game version 999"),
            (Path.Combine(data.Path, "missing" + ReplayFile.Extension), 2, "there is no such file"),
        ];
        foreach (var (file, code, said) in cases)
        {
            var (exit, output) = await ChildGame.Run(["--headless", "--replay", file]);
            Assert.True(exit == code && output.Contains(said, StringComparison.Ordinal), $"{Path.GetFileName(file)}: exit {exit}, said: {output}");
        }
    }

    /// <summary>The ghost's and the viewer's vehicle is a look only: nothing in it collides, drives or is driven.</summary>
    [Fact]
    public void Shade_CopiesWhatIsDrawn_AndNothingThatCollides()
    {
        using var rt = GameFixture.NewRuntime(null);
        rt.Scenes.Load(FreeDriveMaps.Names[0]);
        rt.RunFrames(3);
        var car = rt.FindWithTag("Player")!;
        // The position is compared before another frame runs, as the car may move in that frame.
        // The equal renderer counts matter too: an empty shade would pass both checks for missing
        // physics parts.
        var shade = VehicleShade.Build(car.Scene, car, GhostRunner.ObjectName, GhostRunner.Alpha);
        Assert.Equal(car.Transform.Position, shade.Transform.Position);
        rt.RunFrames(1);
        Assert.Equal(car.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Length, shade.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Length);
        Assert.Empty(shade.GetComponentsInChildren<Engine.Physics.Collider>());
        Assert.Empty(shade.GetComponentsInChildren<Engine.Physics.Rigidbody>());
        Assert.All(shade.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(), r => Assert.True(r.Material is null || r.Material.Transparent));
    }

    /// <summary>
    /// A tape with something in each table: one preference each of int, float and text, 60 frames
    /// (1 s), and 50 steps with a pose for each. The finish mark sits on step 49, the last one.
    /// </summary>
    static ReplayTape SmallTape(string version = Version)
    {
        var tape = new ReplayTape { GameVersion = version, Scene = "T1_01", Vehicle = "Jeep_01", Seed = 7 };
        tape.LevelState["levelNo"] = "1";
        tape.Prefs.Add(new("Jeep_01_Color", 3));
        tape.Prefs.Add(new("Sound", 0.5f));
        tape.Prefs.Add(new("DEFCAR", "Jeep_01"));
        tape.Clock = new Engine.Core.TimeReading(12.5, 12.48, 13, 750, 624, 0.004, 1);
        tape.Frames.AddRange(Enumerable.Repeat(1f / 60f, 60));
        for (int i = 0; i < 50; i++)
        {
            tape.Steps.Add(new RigSample(MathF.Sin(i), 0.5f, i % 7 == 0, false));
            tape.Poses.Add(new ReplayPose(new Vector3(i, 0, -i), Quaternion.Identity, true));
        }
        tape.Marks.Add(new ReplayMark(10, RunMarkKind.Start));
        tape.Marks.Add(new ReplayMark(49, RunMarkKind.Finished));
        tape.Finished = true;
        return tape;
    }

    [Fact]
    public void ReplayFile_RoundTripsEveryField()
    {
        var tape = SmallTape();
        var back = ReplayFile.Read(ReplayFile.Write(tape), Version, out var error);
        Assert.True(back is not null, error);
        Assert.Equal((tape.Scene, tape.Vehicle, tape.Seed, tape.Finished), (back!.Scene, back.Vehicle, back.Seed, back.Finished));
        Assert.Equal(tape.LevelState, back.LevelState);
        Assert.Equal(tape.Prefs, back.Prefs);
        Assert.Equal(tape.Clock, back.Clock);
        Assert.Equal(tape.Frames, back.Frames);
        Assert.Equal(tape.Steps, back.Steps);
        Assert.Equal(tape.Poses, back.Poses);
        Assert.Equal(tape.Marks, back.Marks);
        // From the start mark at step 10 to the finish at 49 are 39 steps of 0.02 s, which is 0.78
        // s.
        Assert.Equal(0.78f, back.RunSeconds, 3);
    }

    /// <summary>Bytes with the checksum made right again, so that the check behind it is reached.</summary>
    static byte[] Resealed(byte[] bytes)
    {
        // The last 8 bytes hold the checksum of everything before them. The array is changed in
        // place and returned.
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8), ReplayFile.Checksum(bytes.AsSpan(0, bytes.Length - 8)));
        return bytes;
    }

    /// <summary>
    /// Changes a freshly written file and leaves its checksum stale, so without resealing the
    /// reader stops at the checksum.
    /// </summary>
    static byte[] Mutated(Action<byte[]> change)
    {
        var bytes = ReplayFile.Write(SmallTape());
        change(bytes);
        return bytes;
    }

    /// <summary>The offset of the step count: after the magic, the format, five texts, the seed, the two tables, the clock and the frames.</summary>
    static int StepCountOffset(byte[] bytes)
    {
        // Lengths are trusted as read, so the bytes must still be intact up to the step count;
        // work out the offset before changing anything ahead of it.
        int at = 8 + 4;
        // Skips one text, a 4-byte length and then that many bytes, by moving the shared offset.
        int Text() { int n = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at)); at += 4 + n; return n; }
        for (int i = 0; i < 5; i++) Text();
        at += 4;
        int states = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at)); at += 4;
        for (int i = 0; i < 2 * states; i++) Text();
        int prefs = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at)); at += 4;
        for (int i = 0; i < prefs; i++)
        {
            Text();
            byte kind = bytes[at++];
            // After the name and a kind byte, kind 2 is another text; the other kinds take 4
            // bytes.
            if (kind == 2) Text(); else at += 4;
        }
        // The clock's seven values fill 52 bytes.
        at += 5 * 8 + 8 + 4;
        int frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
        // Steps over the frame count and 4 bytes a frame: 244 bytes for the small tape's 60
        // frames.
        return at + 4 + 4 * frames;
    }

    /// <summary>
    /// Resealed rows get past the checksum to reach a later check; the cut and changed-byte rows
    /// stay unsealed to fail at it. Byte 8 starts the format number, byte 12 the first text's
    /// length, and the first step's steering follows the 4-byte step count.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "empty", [], "not a replay file" },
        { "a text file", Encoding.UTF8.GetBytes("# start: T1_01\nwait 1\n"), "not a replay file" },
        { "cut short", ReplayFile.Write(SmallTape())[..^40], "damaged" },
        { "a byte changed", Mutated(b => b[b.Length / 2] ^= 0x40), "damaged" },
        { "another game version", ReplayFile.Write(SmallTape("2")), "recorded by game version 2; this is version 1" },
        { "another format", Resealed(Mutated(b => b[8] = 9)), "replay format 9" },
        { "a step count past its end", Resealed(Mutated(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(StepCountOffset(b)), int.MaxValue))), "damaged (a count of" },
        { "a step count below zero", Resealed(Mutated(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(StepCountOffset(b)), -1))), "damaged (a count of" },
        { "a steering value no input gives", Resealed(Mutated(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(StepCountOffset(b) + 4), float.NaN))), "values no input gives" },
        { "a text longer than the file", Resealed(Mutated(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), 1 << 20))), "damaged (a text of" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedOrForeignFile_IsRefusedWithAReason(string what, byte[] bytes, string reason)
    {
        // A refusal is a null tape with an error text; an exception from the reader would fail the
        // case.
        var tape = ReplayFile.Read(bytes, Version, out var error);
        Assert.True(tape is null, what);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Store_KeepsTheLastTwentyRunsAndTheBest()
    {
        using var data = new TempDataFolder();
        using var rt = GameFixture.NewRuntime(data.Path);
        var store = new ReplayStore(rt.Storage, rt.Log, Version);
        // Three saves more than are kept push out runs 1 to 3, so the oldest left is number 4. The
        // best is the second save, which shows that it outlives its own run's removal.
        for (int i = 0; i < ReplayStore.KeptRuns + 3; i++) store.Save(SmallTape(), "T1_01", best: i == 1);
        var runs = store.Runs();
        Assert.Equal(ReplayStore.KeptRuns, runs.Count);
        Assert.Equal(4, runs[0].Number);
        Assert.NotNull(store.LoadBest("T1_01"));
        Assert.Null(store.LoadBest("T1_02"));
        // Written straight to the best file's path to plant a ghost from another version, which
        // loading must skip with a log line.
        File.WriteAllBytes(store.BestPath("T1_03")!, ReplayFile.Write(SmallTape("0")));
        Assert.Null(store.LoadBest("T1_03"));
        Assert.Contains(rt.Log.Lines, l => l.Text.Contains("Ghost of T1_03 ignored", StringComparison.Ordinal) && l.Text.Contains("game version 0", StringComparison.Ordinal));
        Assert.False(Directory.EnumerateFiles(store.Folder!, "*.tmp").Any());
    }
}
