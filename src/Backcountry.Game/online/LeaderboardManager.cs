using System.Globalization;

namespace Backcountry.Game.Online;

/// <summary>
/// The leaderboards of the four racecourse maps, by the names the service would know them by. Sending a score only
/// logs what would be sent (<see cref="ServiceHooks"/>).
/// </summary>
public static class LeaderboardManager
{
    public const string LD_Forest_Map_01 = "LD_Forest_Map_01";
    public const string LD_Forest_Map_02 = "LD_Forest_Map_02";
    public const string LD_Forest_Map_03 = "LD_Forest_Map_03";
    public const string LD_Forest_Map_04 = "LD_Forest_Map_04";

    public static void Send_Forest_Map_01(long score) => Send(LD_Forest_Map_01, score);
    public static void Send_Forest_Map_02(long score) => Send(LD_Forest_Map_02, score);
    public static void Send_Forest_Map_03(long score) => Send(LD_Forest_Map_03, score);
    public static void Send_Forest_Map_04(long score) => Send(LD_Forest_Map_04, score);

    static void Send(string leaderboard, long score) =>
        ServiceHooks.Report($"score {score.ToString(CultureInfo.InvariantCulture)} to leaderboard {leaderboard}");
}
