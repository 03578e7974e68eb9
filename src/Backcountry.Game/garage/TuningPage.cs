using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Garage;

/// <summary>
/// The frame of the tuning screen: makes the database object when the screen is opened on its own, and keeps the
/// coin balance and the slider read-outs (percent of each range) up to date.
/// </summary>
public sealed class TuningPage : Behaviour
{
    public UiLabel? CoinsTxt;
    public UiSlider?[] sliders = [];
    public UiLabel?[] readouts = [];

    GameDB? _db;
    readonly int[] _shown = [-1, -1, -1, -1];

    protected override void Awake() => _db = DatabaseObject.Ensure(Runtime);

    protected override void OnEnable() => GameDB.OnRefreshCoin += GameDB__OnRefreshCoin;

    protected override void OnDisable() => GameDB.OnRefreshCoin -= GameDB__OnRefreshCoin;

    protected override void Start() => GameDB__OnRefreshCoin(_db?._GetCoin() ?? 0);

    void GameDB__OnRefreshCoin(int coin)
    {
        CoinsTxt?.SetNumber(coin);
    }

    protected override void LateUpdate()
    {
        for (int k = 0; k < sliders.Length && k < readouts.Length && k < _shown.Length; k++)
        {
            if (sliders[k] is not { } slider || readouts[k] is not { } label) continue;
            int percent = (int)MathF.Round(slider.Value * 100);
            if (percent == _shown[k]) continue;
            _shown[k] = percent;
            label.SetNumbers("{0}%", percent);
        }
    }
}
