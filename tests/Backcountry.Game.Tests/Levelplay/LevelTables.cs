using Backcountry.Game.Content.Levels;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>Theory rows read from the menu flow's level tables, so the tests follow each mode's level count.</summary>
static class LevelTables
{
    public static TheoryData<int> Indices(int count)
    {
        var data = new TheoryData<int>();
        for (int n = 0; n < count; n++) data.Add(n);
        return data;
    }

    public static TheoryData<int> Checkpoint() => Indices(CheckpointCourses.Count);
    public static TheoryData<int> Parking() => Indices(ParkingCourses.Count);
    public static TheoryData<int> Transport() => Indices(TransportRoutes.Count);
    public static TheoryData<int> Derby() => Indices(DerbyArenas.Count);
}
