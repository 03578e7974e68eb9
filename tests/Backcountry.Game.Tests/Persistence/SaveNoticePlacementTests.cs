using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Tests.Persistence;

/// <summary>The save banner never hides a screen's title or the player's balance, on any family of scenes.</summary>
public class SaveNoticePlacementTests
{
    /// <summary>
    /// A scene, the panels opened on it before the banner shows (a hub page, a result card), and the titles and balances
    /// that must be on screen there, so that the check is never vacuous.
    /// </summary>
    public static TheoryData<string, string[], string[]> Screens() => new()
    {
        { "Main", [], ["Title", "CoinsTxt"] },
        { "Main", ["Page_02"], ["Page_02Title"] },
        { "Main", ["Page_03"], ["Page_03Title"] },
        { "Main", ["Page_04"], ["Page_04Title", "MissionMapsHeading", "BonusMapsHeading"] },
        { "T1_01", [], ["LevelTitle"] },
        { "LandSpace_01", [], ["LevelTitle", "missionLB"] },
        { "Terrain_Real_Racecourse", [], ["LevelTitle"] },
        { "FreeDrive_1", [], ["LevelTitle"] },
        { "Modes", [], ["Title", "CashTxt"] },
        { "ChkPointLvlSlct", [], ["Title", "CashbtnTxt"] },
        { "VehicleSelection", [], ["Title"] },
        { "Tuning", [], ["Title"] },
        { "GamePlyN", ["LvlCmplt"], ["LvlCmpltTitle", "BonusText", "Coins"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void SaveBanner_CoversNoTitleOrBalance(string scene, string[] open, string[] mustShow)
    {
        using var dir = new TempDataFolder();
        using var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dir.Path, EchoLog = false, Headless = true });
        rt.Prefs.SetInt("PolicyAgreed", 1);
        rt.Scenes.Load(scene);
        rt.RunSeconds(2);
        foreach (var name in open) (rt.ActiveScene.FindIncludingInactive(name) ?? throw new InvalidOperationException(name)).SetActive(true);
        rt.Storage.ReportWriteFailure("game database", "database or disk is full");
        rt.RunFrames(2);

        var banner = rt.Scenes.Persistent.FindIncludingInactive(SaveNotice.BannerName)!;
        Assert.True(banner.ActiveInHierarchy, "the banner did not show");
        var bannerRect = Reference(rt, banner);

        var kept = TitlesAndBalances(rt.ActiveScene).ToList();
        foreach (var name in mustShow) Assert.Contains(kept, go => go.Name == name);
        var covered = kept.Where(go => Intersects(bannerRect, Reference(rt, go)))
            .Select(go => $"{go.Name} {Reference(rt, go)}").ToList();
        Assert.True(covered.Count == 0, $"the banner {bannerRect} covers: {string.Join(", ", covered)}");
    }

    /// <summary>
    /// The active labels a player reads as a title or a balance: every label named as a title, every money label (a
    /// label with its coin beside it) and every coin counter.
    /// </summary>
    static IEnumerable<GameObject> TitlesAndBalances(Scene scene)
    {
        foreach (var go in scene.Objects)
        {
            if (!go.ActiveInHierarchy || go.GetComponent<UiLabel>() is null) continue;
            bool title = go.Name.EndsWith("Title", StringComparison.Ordinal) || go.Name.EndsWith("Heading", StringComparison.Ordinal);
            bool money = go.Transform.Find(go.Name + "Coin") is not null || go.GetComponent<Game.Garage.GUICoinLabel>() is not null;
            if (title || money || go.Name is "missionLB" or "BonusText") yield return go;
        }
    }

    /// <summary>An object's rectangle in the 1280 × 720 reference coordinates.</summary>
    static RectF Reference(Runtime rt, GameObject go)
    {
        var r = UiRect.Of(go).ScreenRectangle;
        var min = rt.Ui.ScreenToReference(new System.Numerics.Vector2(r.X, r.Y));
        var max = rt.Ui.ScreenToReference(new System.Numerics.Vector2(r.X + r.Width, r.Y + r.Height));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    static bool Intersects(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
