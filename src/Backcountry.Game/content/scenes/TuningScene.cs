/*
 * Builds the tuning screen for the vehicle named by SceneLoader.active_car. Build places the model
 * on the stand first, because TuningStand needs its root and its MechanicTuning, then sets up the
 * camera and lays out the interface. One TuningPage is created before the top bar and the card,
 * since both fill in its fields: the coin label, the sliders and the readouts. The card's
 * GUITuning holds the same sliders and handles Defaults, Save and Exit.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Garage;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// "Tuning": the vehicle chosen in the hub on the showroom's stand under the orbit camera, the tuning card on the
/// right (wheel size, suspension height, spring stiffness, wheel track; Defaults and Save), the paint swatches at the
/// bottom left, back to the hub at the top left and the coin balance at the top right.
/// </summary>
public static class TuningScene
{
    public const string Name = "Tuning";

    public static void Build(Scene scene)
    {
        var turntable = ShowroomKit.Build(scene, 0f);
        var info = VehicleTemplates.Find(SceneLoader.active_car);
        if (info is null)
        {
            // An unknown vehicle name does not stop the scene: the default vehicle is tried next,
            // then the first template, so info is set from here on. The last step needs at least
            // one template in the list.
            scene.Runtime.Log.Warning($"Tuning: no vehicle template '{SceneLoader.active_car}'; showing '{SceneLoader.DefaultCar}'.");
            info = VehicleTemplates.Find(SceneLoader.DefaultCar) ?? VehicleTemplates.All[0];
        }
        var holder = ShowroomKit.AddModel(turntable, info, "CarStand", active: true);
        // The model's root is the holder's first child, and both the paint and the tuning
        // component are looked up on that object itself. A vehicle without CarColorPalet fails at
        // the SetGarageMode call.
        var root = holder.Transform.GetChild(0);
        var paint = root.GameObject.GetComponent<CarColorPalet>()!;
        paint.SetGarageMode(true);
        var tuning = root.GameObject.GetComponent<MechanicTuning>()!;
        var stand = holder.AddComponent<TuningStand>();
        stand.tuning = tuning;
        stand.car = root;

        var orbit = OrbitKit.Camera(scene, turntable.Transform, turntable);
        orbit.saveEn = false; // the hub keeps its own view
        // Far enough that the vehicle stands clear of the cards at the sides; the wheel is free to come closer.
        orbit.distanceMin = 7.5f;
        orbit.distanceMax = 16f;
        // Both distances lie within the limits of 7.5 and 16 set above; keep them inside when
        // changing either limit.
        orbit.distance = 14f;
        orbit.tDistance = 11.5f;
        orbit.defaultAngle = new Vector3(16f, 220f, 0);

        var canvas = UiKit.Canvas(scene).Transform;
        var page = UiKit.Node(canvas, "TuningPage", Vector2.Zero, Vector2.Zero).AddComponent<TuningPage>();
        TopBar(canvas, info, page);
        TuningCard(canvas, page);
        PaintKit.Swatches(canvas, new Vector2(231, -118), UiAnchor.BottomLeft);
        // The message sits under the title, in the free band above the vehicle, clear of both cards.
        var message = PromptKit.Message(canvas);
        var box = UiRect.Of(message.messagePanel!);
        // Both anchors are set to the same point, so the box does not stretch and the size below
        // is its real size.
        box.AnchorMin = box.AnchorMax = UiRect.AnchorPoint(UiAnchor.Top);
        box.Position = new Vector2(-90, 166);
        box.Size = new Vector2(360, 56);
        SceneLoaderKit.Build(scene, canvas);
    }

    static void TopBar(Transform canvas, VehicleInfo info, TuningPage page)
    {
        var shade = UiKit.Node(canvas, "TopShade", new Vector2(0, 70), new Vector2(1280, 140), UiAnchor.Top);
        // The anchors span the full width at the top edge, so a width of 0 adds nothing to that
        // span and the shade follows the canvas width, replacing the 1280 given above. The height
        // stays 140, and the centre at 70 puts its upper edge on the screen's edge.
        UiRect.Of(shade).AnchorMin = new Vector2(0, 0);
        UiRect.Of(shade).AnchorMax = new Vector2(1, 0);
        UiRect.Of(shade).Size = new Vector2(0, 140);
        UiRect.Of(shade).Depth = -10;
        UiKit.Sprite(shade, "gradient", new Color(0, 0, 0, 0.45f));

        UiKit.Title(canvas, "Title", "", new Vector2(0, 56), 56, UiAnchor.Top).Keyed(GarageTexts.TuningTitle);
        var name = UiKit.Label(canvas, "VehicleName", info.Title, new Vector2(0, 108), new Vector2(520, 34), 26, "bold", anchor: UiAnchor.Top,
            color: UiKit.Palette.TextMuted);
        name.Outline = UiKit.Palette.TextShadow;
        page.CoinsTxt = UiKit.MoneyLabel(canvas, "CoinsTxt", "", new Vector2(-150, 56), UiAnchor.TopRight, width: 240);
    }

    static GUITuning TuningCard(Transform canvas, TuningPage page)
    {
        const float width = 440, height = 486;
        // Positions are centres: half of 440 plus 24 gives -244, which leaves a margin of 24 at
        // the right edge of the screen.
        var card = UiKit.Panel(canvas, "GUITuning", new Vector2(-(width * 0.5f + 24), 36), new Vector2(width, height), UiAnchor.Right).Transform;
        UiKit.Label(card, "TuningHeading", "", new Vector2(width * 0.5f, 34), new Vector2(width - 48, 34), 26, "bold", TextAlign.Left)
            .Keyed(GarageTexts.Wheels).ShrinkToFit = true;

        var gui = card.GameObject.AddComponent<GUITuning>();
        // The order here is shared by the names, the text keys, the sliders and the readouts, and
        // the assignments after the loop pick sliders by index. Reordering one array alone would
        // put a caption on the wrong setting.
        string[] names = ["SLD_WheelRadius", "SLD_SpringLength", "SLD_SpringStrength", "SLD_WheelOffset"];
        string[] keys = [GarageTexts.WheelRadius, GarageTexts.SpringLength, GarageTexts.SpringStrength, GarageTexts.WheelOffset];
        var sliders = new UiSlider[4];
        var readouts = new UiLabel[4];
        for (int k = 0; k < 4; k++)
        {
            // Rows are 82 apart: the first starts at 82 and the fourth at 328, with its slider
            // centred at 380. The buttons are centred at 430 and 64 high, so they begin at 398; a
            // fifth row would need a taller card.
            float top = 82 + k * 82;
            UiKit.Label(card, names[k] + "Caption", "", new Vector2(24 + 150, top + 14), new Vector2(300, 30), 22, "regular", TextAlign.Left,
                UiKit.Palette.Text).Keyed(keys[k]).ShrinkToFit = true;
            readouts[k] = UiKit.Label(card, names[k] + "Value", "", new Vector2(width - 24 - 50, top + 14), new Vector2(100, 30), 22, "bold",
                TextAlign.Right, UiKit.Palette.Gold);
            var go = UiKit.Node(card, names[k], new Vector2(width * 0.5f, top + 52), new Vector2(width - 64, 16));
            var slider = go.AddComponent<UiSlider>();
            slider.TrackColor = new Color(1, 1, 1, 0.14f);
            slider.FillColor = UiKit.Palette.Primary;
            slider.ThumbScale = 2.1f;
            sliders[k] = slider;
        }
        gui.SLD_WheelRadius = sliders[0];
        gui.SLD_SpringLength = sliders[1];
        gui.SLD_SpringStrength = sliders[2];
        gui.SLD_WheelOffset = sliders[3];
        // The page gets the same slider objects as GUITuning, with readouts[k] belonging to
        // sliders[k].
        page.sliders = sliders;
        page.readouts = readouts;

        float buttonsY = height - 56;
        var defaults = UiKit.SecondaryButton(card, "SetDefaults", "", new Vector2(24 + 96, buttonsY), new Vector2(192, 64), gui.SetDefaults)
            .Keyed(GarageTexts.Defaults);
        Icon(defaults, "retry");
        var save = UiKit.PrimaryButton(card, "Save", "", new Vector2(width - 24 - 96, buttonsY), new Vector2(192, 64), gui.Save)
            .Keyed(GarageTexts.Save).First();
        Icon(save, "check");

        MenuKit.Back(canvas, "Exit", gui.Exit);
        // The name passed here matches the back button created just above, so rename both
        // together.
        BackKey.Bind(canvas.GameObject.Scene.Create(nameof(BackKey)), "Exit");
        return gui;
    }

    static void Icon(UiButton button, string icon)
    {
        var go = UiKit.Node(button.Transform, button.GameObject.Name + "Icon", new Vector2(30, 0), new Vector2(26, 26), UiAnchor.Left);
        UiKit.Sprite(go, icon, Color.White).PreserveAspect = true;
        // The caption keeps to the space right of the icon, so that larger text shrinks there instead of running
        // over the icon.
        var caption = button.GetComponentInChildren<UiLabel>();
        // The label is searched for among the button's children, so the button must be fully built
        // before this call; one without a label just gets the icon.
        if (caption is not null) caption.Padding = new Vector4(40, 0, 0, 0);
    }
}
