/*
 * Builds one canvas from the shared kits and lets DevShowroom, a behaviour on that canvas, decide
 * what its vehicle part shows. Build ensures the database, adds the showroom, hands its methods to
 * the arrow buttons and fills its fields with the widgets it drives. From then on each arrow press
 * moves one index, and Settle carries it to the label, the buy or start button and the current-car
 * event. The map row is independent of that index.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Garage;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// "GarageUiDev": the garage flow's purchase pieces and settings panel on one screen with a stand-in showroom of
/// two vehicles, so the dialog, the locks and the panel can be looked at and exercised against a real database.
/// </summary>
public static class GarageUiDevScene
{
    public const string Name = "GarageUiDev";

    public static void Build(Scene scene)
    {
        DatabaseTemplate.EnsureDatabase(scene.Runtime);
        var canvas = UiKit.Canvas(scene).Transform;
        UiKit.Background(canvas);
        UiKit.Title(canvas, "GarageUiTitle", "Garage pieces", new Vector2(640, 58));
        PurchaseKit.CoinLabel(canvas, new Vector2(-150, 52));
        var setting = SettingsKit.Panel(canvas);
        SettingsKit.OpenButton(canvas, setting, new Vector2(64, 52));
        PromptKit.Message(canvas);

        // Added before its widgets because the arrows and the buy button need the showroom, while
        // its own fields can be filled only once those widgets exist. Shown, Buy and StartButton
        // must all be set by the time Start runs, since Settle uses them unchecked.
        var showroom = canvas.GameObject.AddComponent<DevShowroom>();
        var shown = UiKit.Label(canvas, "ShownCar", "", new Vector2(640, 200), new Vector2(600, 50), 34, "bold");
        showroom.Shown = shown;
        UiKit.IconButton(canvas, "clickBack", "arrow_left", new Vector2(300, 200), 64, showroom.clickBack);
        UiKit.IconButton(canvas, "clickNext", "arrow_right", new Vector2(980, 200), 64, showroom.clickNext);
        showroom.Buy = PurchaseKit.BuyButton(canvas, new Vector2(640, 300), showroom, UiAnchor.TopLeft);
        showroom.StartButton = UiKit.PrimaryButton(canvas, "startButton", "Play", new Vector2(640, 300), new Vector2(300, 80)).Keyed("PLAY").GameObject;
        PurchaseKit.TuningButton(canvas, new Vector2(640, 410), () => scene.Runtime.Log.Info("Open tuning"), showroom.Buy);

        var size = new Vector2(230, 190);
        string[] maps = ["FreeDrive_1", "FreeDrive_2", "LandSpace_03", "Terrain_Real_Racecourse_4"];
        for (int i = 0; i < maps.Length; i++)
        {
            // A fresh local on each pass, so each click handler logs its own map. A lambda reading
            // maps[i] would see the shared loop variable after the loop, when i is 4 and past the
            // end.
            string map = maps[i];
            PurchaseKit.MapButton(canvas, "Map_" + map, map.Replace('_', ' '), map, PaidMaps.PriceOf(map), new Vector2(250 + i * 260, 590), size,
                () => scene.Runtime.Log.Info("Open " + map));
        }
        PurchaseKit.Dialog(canvas);
    }

    /// <summary>Two vehicles paged with the arrows, the buy button or the start button for the shown one.</summary>
    sealed class DevShowroom : Behaviour, IVehicleShowroom
    {
        [ImmutableCache] static readonly (string Name, int Price)[] Cars = [("Jeep_03", 6000), ("Pickup_01", 12000)];

        public UiLabel Shown = null!;
        public GUIPurchaseButton Buy = null!;
        public GameObject StartButton = null!;
        int _index;

        public int carIndex => _index;

        protected override void Start() => Settle();

        public void clickNext() { _index = (_index + 1) % Cars.Length; Settle(); }

        /// <summary>
        /// Adding Length - 1 instead of subtracting 1 keeps the remainder from going negative: from
        /// index 0 with two cars, (0 + 2 - 1) % 2 gives 1, the last car.
        /// </summary>
        public void clickBack() { _index = (_index + Cars.Length - 1) % Cars.Length; Settle(); }

        /// <summary>
        /// The buy and start buttons share one spot on the canvas, so exactly one is left active.
        /// Without a database the car counts as not owned and is offered for sale.
        /// </summary>
        public void InitPriceButtons(int car_index)
        {
            var (name, price) = Cars[car_index];
            bool owned = GameDB.instance?._isPurchaseCar(name) ?? false;
            Buy.GameObject.SetActive(!owned);
            StartButton.SetActive(owned);
            if (!owned) Buy.SetActiveCar(name, price);
        }

        void Settle()
        {
            Shown.Text = Cars[_index].Name;
            InitPriceButtons(_index);
            Garage.Garage.RaiseChangeCurrentCar(Cars[_index].Name);
        }
    }
}
