/*
 * Checks that a recorded run survives being written to bytes and read back, that repeated steps
 * cost almost nothing, and that bad input is refused with a message a player can act on. Sample
 * builds the replay that most tests start from; the damage cases write it, spoil the bytes and
 * read them again. The level check works on the hash stored in that replay, so it depends on the
 * bytes Sample hashes.
 */
using System.Numerics;
using Kestor.Replays;

namespace Kestor.Tests.Replays;

public sealed class ReplayFileTests
{
    private static Replay Sample(int steps = 600)
    {
        var inputs = new List<StepInput>();
        for (int i = 0; i < steps; i++)
        {
            // Each hundred steps hold one press: it goes down at 11, stays held through 89 and
            // comes up at 90. The position changes on every held step, the width changes at step
            // 300 and the last flag is set only at 450, so each field varies somewhere in the run.
            bool held = i % 100 is > 10 and < 90;
            inputs.Add(new StepInput(i % 100 == 11, i % 100 == 90, held, held ? new Vector2(100.25f + i % 7, 480f - i * 0.1f) : new Vector2(3f, 4f),
                i < 300 ? 540 : 720, 960, i == 450));
        }
        return new Replay
        {
            Level = "level002.json",
            LevelHash = ReplayFile.HashOf("level bytes"u8.ToArray()),
            Seed = -7,
            Version = "1.2.3",
            Steps = inputs,
            Outcome = "level002.json: won, score 700, pad 25, crowd 30, 53.9 s",
            Won = true,
            Score = 700,
        };
    }

    [Fact]
    public void A_replay_reads_back_step_for_step_with_its_header()
    {
        var replay = Sample();

        var read = ReplayFile.Read(ReplayFile.Write(replay), "run.kreplay");

        Assert.Equal(replay.Steps, read.Steps);
        Assert.Equal((replay.Level, replay.LevelHash, replay.GameScene, replay.Seed, replay.Version, replay.Outcome, replay.Won, replay.Score),
            (read.Level, read.LevelHash, read.GameScene, read.Seed, read.Version, read.Outcome, read.Won, read.Score));
    }

    [Fact]
    public void Steps_the_same_as_the_one_before_take_no_room()
    {
        var still = new StepInput(false, false, true, new Vector2(10f, 10f), 540, 960, false);
        byte[] Of(int steps) => ReplayFile.Write(new Replay
        {
            Level = "a.json",
            LevelHash = "",
            Seed = 1,
            Version = "",
            Steps = Enumerable.Repeat(still, steps).ToList(),
        });

        // The 35,999 extra steps may add four bytes at most, which rules out storing anything per
        // repeated step.
        Assert.True(Of(3600 * 10).Length - Of(1).Length <= 4, "ten still minutes take more than one step's room");
        Assert.Equal(3600 * 10, ReplayFile.Read(Of(3600 * 10), "still.kreplay").Steps.Count);
    }

    /// <summary>
    /// Each row is a name for the failure message, the damage to do and a text the refusal must
    /// contain. The edits may change the array in place because every case writes a fresh one. The
    /// later format also alters a byte, yet it must be reported as a format and not as a checksum
    /// mismatch.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "cut short", bytes => bytes[..^40], "damaged" },
        { "a byte changed", bytes => { bytes[bytes.Length / 2] ^= 0x10; return bytes; }, "checksum does not match" },
        { "empty", _ => [], "not a replay file" },
        { "another file", _ => "{ \"level\": 1 }"u8.ToArray(), "not a replay file" },
        { "a later format", bytes => { bytes[8] = 9; return bytes; }, "replay format 9, this game reads format 1" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_replay_is_refused_naming_the_file_and_what_is_wrong(string what, Func<byte[], byte[]> damage, string problem)
    {
        var bytes = damage(ReplayFile.Write(Sample()));

        var refused = Assert.Throws<ReplayException>(() => ReplayFile.Read(bytes, "/data/replays/run.kreplay"));

        Assert.StartsWith("/data/replays/run.kreplay: ", refused.Message);
        Assert.True(refused.Message.Contains(problem, StringComparison.Ordinal), $"{what}: {refused.Message}");
    }

    [Fact]
    public void A_level_whose_bytes_differ_from_the_replays_is_refused_naming_both()
    {
        var replay = Sample();

        // The same bytes Sample hashed must pass without throwing, even though this path has a
        // folder that the replay's level name lacks.
        ReplayPlayer.CheckLevel(replay, "run.kreplay", "levels/level002.json", "level bytes"u8.ToArray());
        var refused = Assert.Throws<ReplayException>(() =>
            ReplayPlayer.CheckLevel(replay, "run.kreplay", "mine/level002.json", "level bytes, edited"u8.ToArray()));

        Assert.Contains("mine/level002.json is not the level run.kreplay was played on", refused.Message);
        Assert.Contains(replay.LevelHash, refused.Message);
    }
}
