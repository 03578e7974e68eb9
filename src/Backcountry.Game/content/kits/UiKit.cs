using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The game's look for screens, in one place: dark slate panels, a warm orange primary colour, white text, rounded
/// corners and soft shadows. Every helper builds under a parent transform and names the objects as the caller asks,
/// because the screens' code and the scenario tests find widgets by name. Positions are reference pixels of the
/// 1280 × 720 canvas, measured from the parent's top-left to the widget's centre unless an anchor says otherwise.
/// </summary>
public static class UiKit
{
    /// <summary>The palette.</summary>
    public static class Palette
    {
        public static readonly Color Backdrop = Color.FromHex("#10151D");
        public static readonly Color BackdropTop = Color.FromHex("#2A3A52");
        public static readonly Color Panel = Color.FromHex("#222C3A");
        public static readonly Color PanelEdge = Color.FromHex("#3A4A60");
        public static readonly Color Primary = Color.FromHex("#F28C28");
        public static readonly Color PrimaryDark = Color.FromHex("#B95F12");
        public static readonly Color Secondary = Color.FromHex("#3A4759");
        public static readonly Color Text = Color.White;
        public static readonly Color TextMuted = Color.FromHex("#A9B4C4");
        public static readonly Color Gold = Color.FromHex("#FFC83D");
        public static readonly Color Success = Color.FromHex("#3CC47C");
        public static readonly Color Danger = Color.FromHex("#E5484D");
        public static readonly Color Shade = new(0, 0, 0, 0.6f);
        public static readonly Color TextShadow = new(0, 0, 0, 0.35f);
    }

    /// <summary>A canvas at the root of the scene.</summary>
    public static UiCanvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0) => UiCanvas.Create(scene, name, sortOrder);

    /// <summary>An empty widget object at a rectangle: centred at <paramref name="center"/> with <paramref name="size"/>.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 center, Vector2 size, UiAnchor anchor = UiAnchor.TopLeft)
    {
        var go = parent.GameObject.Scene.Create(name, parent);
        var r = UiRect.Of(go);
        var a = UiRect.AnchorPoint(anchor);
        r.AnchorMin = r.AnchorMax = a;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Position = center;
        r.Size = size;
        return go;
    }

    /// <summary>An object filling its parent, with an optional inset.</summary>
    public static GameObject Fill(Transform parent, string name, float inset = 0)
    {
        var go = parent.GameObject.Scene.Create(name, parent);
        UiRect.Of(go).Stretch(inset);
        return go;
    }

    public static UiSprite Sprite(GameObject go, string sprite, Color color)
    {
        var s = go.AddComponent<UiSprite>();
        s.SpriteName = sprite;
        s.Color = color;
        return s;
    }

    /// <summary>The screen's backdrop: a dark slate gradient over the whole window.</summary>
    public static GameObject Background(Transform parent, string name = "Background")
    {
        var go = Fill(parent, name);
        UiRect.Of(go).Depth = -100;
        Sprite(go, "white", Palette.Backdrop);
        Sprite(Fill(go.Transform, name + "Glow"), "gradient", Palette.BackdropTop);
        return go;
    }

    /// <summary>A title in the display font with a short orange underline.</summary>
    public static UiLabel Title(Transform parent, string name, string text, Vector2 center, float fontSize = 64, UiAnchor anchor = UiAnchor.TopLeft)
    {
        var go = Node(parent, name, center, new Vector2(900, fontSize * 1.2f), anchor);
        var label = go.AddComponent<UiLabel>();
        label.Text = text;
        label.Font = "display";
        label.FontSize = fontSize;
        label.Color = Palette.Text;
        label.Outline = Palette.TextShadow;
        var bar = Node(go.Transform, name + "Underline", new Vector2(0, fontSize * 0.62f), new Vector2(72, 5), UiAnchor.Center);
        Sprite(bar, "rounded_small", Palette.Primary).BorderScale = 0.15f;
        return label;
    }

    /// <summary>A plain text.</summary>
    public static UiLabel Label(Transform parent, string name, string text, Vector2 center, Vector2 size, float fontSize = 24,
        string font = "regular", TextAlign align = TextAlign.Center, Color? color = null, UiAnchor anchor = UiAnchor.TopLeft)
    {
        var label = Node(parent, name, center, size, anchor).AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Font = font;
        label.Align = align;
        label.Color = color ?? Palette.Text;
        return label;
    }

    /// <summary>
    /// A rounded dark panel with a soft shadow and a light edge; its <see cref="UiPanel"/> fades everything on it. The
    /// panel is solid to the eye and to the pointer: nothing under it shows through or takes a press made on it.
    /// </summary>
    public static GameObject Panel(Transform parent, string name, Vector2 center, Vector2 size, UiAnchor anchor = UiAnchor.TopLeft)
    {
        var go = Node(parent, name, center, size, anchor);
        go.AddComponent<UiPanel>();
        go.AddComponent<UiHitArea>();
        var shadow = Fill(go.Transform, name + "Shadow", -14);
        UiRect.Of(shadow).Position = new Vector2(0, 6);
        UiRect.Of(shadow).Depth = -2;
        var soft = Sprite(shadow, "shadow", Color.White);
        soft.BorderScale = 0.7f;
        soft.CentreCovered = true; // under the body
        var body = Fill(go.Transform, name + "Body");
        UiRect.Of(body).Depth = -1;
        Sprite(body, "rounded", Palette.Panel);
        var edge = Sprite(Fill(body.Transform, name + "Edge"), "outline", Palette.PanelEdge);
        edge.Color = Palette.PanelEdge.WithAlpha(0.9f);
        return go;
    }

    /// <summary>A panel with a heading along its top.</summary>
    public static GameObject Card(Transform parent, string name, string heading, Vector2 center, Vector2 size)
    {
        var go = Panel(parent, name, center, size);
        var h = Label(go.Transform, name + "Heading", heading, new Vector2(0, 34), new Vector2(size.X - 48, 40), 26, "bold", TextAlign.Left,
            anchor: UiAnchor.Top);
        h.Color = Palette.Text;
        var rule = Node(go.Transform, name + "Rule", new Vector2(0, 62), new Vector2(size.X - 48, 2), UiAnchor.Top);
        Sprite(rule, "white", Palette.PanelEdge);
        return go;
    }

    /// <summary>The warm orange call-to-action button.</summary>
    public static UiButton PrimaryButton(Transform parent, string name, string text, Vector2 center, Vector2? size = null, Action? onClick = null,
        UiAnchor anchor = UiAnchor.TopLeft) =>
        Button(parent, name, text, center, size ?? new Vector2(260, 72), Palette.Primary, Palette.PrimaryDark, onClick, anchor, outline: false);

    /// <summary>The quieter slate button with a light edge.</summary>
    public static UiButton SecondaryButton(Transform parent, string name, string text, Vector2 center, Vector2? size = null, Action? onClick = null,
        UiAnchor anchor = UiAnchor.TopLeft) =>
        Button(parent, name, text, center, size ?? new Vector2(260, 72), Palette.Secondary, Color.FromHex("#252E3A"), onClick, anchor, outline: true);

    static UiButton Button(Transform parent, string name, string text, Vector2 center, Vector2 size, Color face, Color lip, Action? onClick,
        UiAnchor anchor, bool outline)
    {
        var go = Node(parent, name, center, size, anchor);
        // The lip under the face gives the button a little depth; the face is the tinted graphic. Both are children,
        // because a parent's own graphics draw beneath its children.
        var lipGo = Fill(go.Transform, name + "Lip");
        UiRect.Of(lipGo).Position = new Vector2(0, 4);
        Sprite(lipGo, "rounded", lip);
        var faceSprite = Sprite(Fill(go.Transform, name + "Face"), "rounded", face);
        if (outline) Sprite(Fill(go.Transform, name + "Edge"), "outline", Palette.PanelEdge.WithAlpha(0.9f));
        var label = Label(go.Transform, name + "Text", text, Vector2.Zero, size - new Vector2(24, 8), size.Y * 0.4f, "bold", anchor: UiAnchor.Center);
        label.ShrinkToFit = true;
        label.Outline = Palette.TextShadow;
        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = faceSprite;
        if (onClick is not null) button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>Makes the button its screen's main action: the keyboard and pad focus start on it.</summary>
    public static UiButton First(this UiButton button)
    {
        button.FocusFirst = true;
        return button;
    }

    /// <summary>Shows the localized text of <paramref name="key"/> on the button's caption, in whatever language is chosen.</summary>
    public static UiButton Keyed(this UiButton button, string key)
    {
        var caption = button.GetComponentInChildren<UiLabel>();
        if (caption is not null) caption.Key = key;
        return button;
    }

    /// <summary>Shows the localized text of <paramref name="key"/> on the label, in whatever language is chosen.</summary>
    public static UiLabel Keyed(this UiLabel label, string key)
    {
        label.Key = key;
        return label;
    }

    /// <summary>A round button with a white icon from the atlas.</summary>
    public static UiButton IconButton(Transform parent, string name, string icon, Vector2 center, float size = 72, Action? onClick = null,
        bool primary = false, UiAnchor anchor = UiAnchor.TopLeft)
    {
        var go = Node(parent, name, center, new Vector2(size, size), anchor);
        var lipGo = Fill(go.Transform, name + "Lip");
        UiRect.Of(lipGo).Position = new Vector2(0, 3);
        Sprite(lipGo, "circle", primary ? Palette.PrimaryDark : Color.FromHex("#1A212C"));
        var face = Sprite(Fill(go.Transform, name + "Face"), "circle", primary ? Palette.Primary : Palette.Secondary);
        Sprite(Fill(go.Transform, name + "Icon", size * 0.24f), icon, Palette.Text).PreserveAspect = true;
        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = face;
        if (onClick is not null) button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>
    /// A money pill: a coin icon and the amount. The named object is the amount's label itself, so a screen's field can
    /// point at it and the scenario's expect-text reads it.
    /// </summary>
    public static UiLabel MoneyLabel(Transform parent, string name, string amount, Vector2 center, UiAnchor anchor = UiAnchor.TopLeft, float width = 220)
    {
        var go = Node(parent, name, center, new Vector2(width, 52), anchor);
        Sprite(go, "rounded", Color.FromHex("#0C1118").WithAlpha(0.75f));
        var label = go.AddComponent<UiLabel>();
        label.Text = amount;
        label.Font = "bold";
        label.FontSize = 28;
        label.Align = TextAlign.Right;
        label.Color = Palette.Gold;
        label.Padding = new Vector4(60, 0, 20, 0);
        label.ShrinkToFit = true;
        var coin = Node(go.Transform, name + "Coin", new Vector2(30, 0), new Vector2(40, 40), UiAnchor.Left);
        Sprite(coin, "coin", Color.White);
        return label;
    }

    /// <summary>
    /// A full-screen loading overlay: a dim layer that stops the pointer, "Loading" and a progress bar named
    /// <paramref name="barName"/>. Starts hidden.
    /// </summary>
    public static GameObject LoadingOverlay(Transform parent, string name, out UiProgressBar bar, string barName = "LoadingBar")
    {
        var go = Fill(parent, name);
        UiRect.Of(go).Depth = 500;
        Sprite(go, "white", Palette.Backdrop.WithAlpha(0.94f));
        go.AddComponent<UiHitArea>();
        var title = Label(go.Transform, name + "Text", "Loading", new Vector2(0, -40), new Vector2(600, 60), 44, "display", anchor: UiAnchor.Center);
        title.Key = "LOADING";
        var barGo = Node(go.Transform, barName, new Vector2(0, 30), new Vector2(560, 26), UiAnchor.Center);
        bar = barGo.AddComponent<UiProgressBar>();
        bar.FillColor = Palette.Primary;
        bar.TrackColor = new Color(1, 1, 1, 0.12f);
        go.SetActive(false);
        return go;
    }

    /// <summary>A modal yes/no dialog over a dim layer; starts hidden.</summary>
    public static ConfirmDialogView ConfirmDialog(Transform parent, string name, string message, string confirmName, string cancelName,
        Action? onConfirm = null, Action? onCancel = null)
    {
        var go = Fill(parent, name);
        UiRect.Of(go).Depth = 400;
        Sprite(go, "white", Palette.Shade);
        go.AddComponent<UiHitArea>(); // the dim layer stops the pointer reaching the screen beneath
        var panel = Panel(go.Transform, name + "Panel", Vector2.Zero, new Vector2(560, 300), UiAnchor.Center);
        var text = Label(panel.Transform, name + "Message", message, new Vector2(0, -40), new Vector2(480, 120), 28, anchor: UiAnchor.Center);
        text.Wrap = true;
        var confirm = PrimaryButton(panel.Transform, confirmName, "Yes", new Vector2(-130, 80), new Vector2(220, 64), onConfirm, UiAnchor.Center);
        confirm.GetComponentInChildren<UiLabel>()!.Key = "YES";
        var cancel = SecondaryButton(panel.Transform, cancelName, "No", new Vector2(130, 80), new Vector2(220, 64), onCancel, UiAnchor.Center);
        cancel.GetComponentInChildren<UiLabel>()!.Key = "NO";
        var view = go.AddComponent<ConfirmDialogView>();
        view.Message = text;
        view.Confirm = confirm;
        view.Cancel = cancel;
        go.SetActive(false);
        return view;
    }

    /// <summary>A short message near the bottom of the screen that fades in and out; see <see cref="ToastView.Show"/>.</summary>
    public static ToastView Toast(Transform parent, string name)
    {
        var go = Node(parent, name, new Vector2(0, -110), new Vector2(620, 64), UiAnchor.Bottom);
        UiRect.Of(go).Depth = 600;
        go.AddComponent<UiPanel>().Alpha = 0;
        Sprite(go, "rounded", Color.FromHex("#0C1118").WithAlpha(0.9f));
        var label = Label(go.Transform, name + "Text", "", Vector2.Zero, new Vector2(580, 56), 26, anchor: UiAnchor.Center);
        label.ShrinkToFit = true;
        var view = go.AddComponent<ToastView>();
        view.Label = label;
        go.SetActive(false);
        return view;
    }

    /// <summary>The pause panel: a dim layer, "Paused" and the resume, restart and menu buttons (named by the caller); starts hidden.</summary>
    public static GameObject PausePanel(Transform parent, string name, string resumeName, string restartName, string menuName,
        Action? onResume = null, Action? onRestart = null, Action? onMenu = null)
    {
        var go = Fill(parent, name);
        UiRect.Of(go).Depth = 300;
        Sprite(go, "white", Palette.Shade);
        go.AddComponent<UiHitArea>();
        var panel = Panel(go.Transform, name + "Panel", Vector2.Zero, new Vector2(440, 420), UiAnchor.Center);
        Title(panel.Transform, name + "Title", "Paused", new Vector2(0, 60), 56, UiAnchor.Top).Key = "PAUSED";
        PrimaryButton(panel.Transform, resumeName, "Resume", new Vector2(0, -30), new Vector2(300, 72), onResume, UiAnchor.Center).First()
            .GetComponentInChildren<UiLabel>()!.Key = "RESUME";
        SecondaryButton(panel.Transform, restartName, "Restart", new Vector2(0, 60), new Vector2(300, 64), onRestart, UiAnchor.Center)
            .GetComponentInChildren<UiLabel>()!.Key = "RESTART";
        SecondaryButton(panel.Transform, menuName, "Menu", new Vector2(0, 140), new Vector2(300, 64), onMenu, UiAnchor.Center)
            .GetComponentInChildren<UiLabel>()!.Key = "MENU";
        go.SetActive(false);
        return go;
    }
}
