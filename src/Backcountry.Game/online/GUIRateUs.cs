using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Online;

/// <summary>The plain rating button: opens the store page of the running platform (Android or iPhone).</summary>
public sealed class GUIRateUs : Behaviour
{
    public string packetName = "";

    protected override void Awake()
    {
        if (packetName.Length == 0) packetName = Runtime.App.Identifier;
    }

    public void OnClick() => StoreLinks.OpenForPlatform(Runtime.App, Log, packetName);
}

/// <summary>
/// The rating popup, shown when its scene starts during launches 3, 10, 20 and 30 (the launch counter "OC").
/// Answering it either way counts one more, so an answered popup comes back one launch earlier.
/// </summary>
public sealed class GUIRateUsPopup : Behaviour
{
    /// <summary>The launch counts on which the popup shows.</summary>
    public static bool ShowsOn(int launchCount) => launchCount is 3 or 10 or 20 or 30;

    public GameObject? RtUspanel;
    public string packetName = "";

    protected override void Awake()
    {
        if (packetName.Length == 0) packetName = Runtime.App.Identifier;
    }

    protected override void Start()
    {
        if (ShowsOn(PrefKeys.OC.Read(Runtime.Prefs))) RtUspanel?.SetActive(true);
    }

    public void ClickGo()
    {
        Answered();
        StoreLinks.OpenForPlatform(Runtime.App, Log, packetName);
    }

    public void ClickClose() => Answered();

    void Answered()
    {
        var prefs = Runtime.Prefs;
        int oc = PrefKeys.OC.Read(prefs);
        if (oc < int.MaxValue) PrefKeys.OC.Write(prefs, oc + 1);
        RtUspanel?.SetActive(false);
    }
}

/// <summary>
/// The rate-for-coins button: the first tap opens the Android store page, pays <see cref="Reward"/> coins into the game
/// database and records it ("RTUS"); from then on the plain rating button shows in its place, on every later start too.
/// </summary>
public sealed class GUIRateUsToglePanel : Behaviour
{
    public const int Reward = 10000;

    public string packetName = "";
    public GameObject? rtusAddCoin;
    public GameObject? rtusStatic;

    protected override void Awake()
    {
        if (packetName.Length == 0) packetName = Runtime.App.Identifier;
    }

    protected override void Start() => Show(PrefKeys.RatedForCoins.Read(Runtime.Prefs) != 0);

    public void ClickRtUsAddCoin()
    {
        // The reward is paid once per installation: a second tap that reaches here (two taps in one frame, a stale
        // binding) opens the page but pays nothing.
        bool alreadyPaid = PrefKeys.RatedForCoins.Read(Runtime.Prefs) != 0;
        Runtime.App.OpenUrl(StoreLinks.Android(Runtime.App.Settings, packetName));
        if (!alreadyPaid)
        {
            var db = GameDB.instance;
            if (db is null)
            {
                // Nothing to pay into: the offer stays, so the reward is not lost.
                Log.Error("Rate for coins: no game database in this scene; nothing paid");
                return;
            }
            db._AddCoin(Reward);
            MoneyLedger.Record(MoneyLedger.Purse.Coins, "rating reward", Reward, once: "rating reward");
            PrefKeys.RatedForCoins.Write(Runtime.Prefs, 1);
        }
        Show(rated: true);
    }

    void Show(bool rated)
    {
        rtusStatic?.SetActive(rated);
        rtusAddCoin?.SetActive(!rated);
    }
}
