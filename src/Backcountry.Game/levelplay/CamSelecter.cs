using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// Switches between the cameras of <see cref="camList"/> with the camera button (or the camera key, see
/// <see cref="CameraKeys"/>) and remembers the choice in "CAM". Exactly one camera of the list is active once it has
/// started; the label "cam_name" shows that camera's name from the text tables (its object name where none is there).
/// Every <see cref="CamSelectButton"/> of the scene drives every cycler through the button's class-wide notification,
/// to which a cycler listens from its creation to its destruction.
/// </summary>
public sealed class CamSelecter : Behaviour
{
    /// <summary>Name of the label that shows the current camera's name.</summary>
    public const string NameLabel = "cam_name";

    /// <summary>The selectable cameras, in cycling order; each object's name is its display name.</summary>
    public List<GameObject> camList = new();
    /// <summary>Shows the current camera's name; found at start.</summary>
    public UiLabel? camName;
    int camIndex;

    /// <summary>Index of the current camera in <see cref="camList"/>.</summary>
    public int CurrentIndex => camIndex;

    protected override void Awake()
    {
        camIndex = PrefKeys.Camera.Read(Runtime.Prefs);
        CamSelectButton._ChangeCam += NextCam;
    }

    protected override void Start()
    {
        camName = Find(NameLabel)?.GetComponent<UiLabel>();
        if (camName is null) Log.Warning($"CamSelecter on '{Name}': no label named \"{NameLabel}\"; the camera's name is not shown");
        // A stored index this scene's list cannot hold would leave every camera off: start from the first instead.
        if (camIndex < 0 || camIndex >= camList.Count)
        {
            if (camList.Count > 0) Log.Warning($"CAM is {camIndex}, outside 0-{camList.Count - 1} of '{Name}'; using 0");
            camIndex = 0;
        }
        Show();
    }

    protected override void Update()
    {
        if (CameraKeys.Pressed(Runtime.Input)) NextCam();
    }

    /// <summary>Moves to the next camera of the list (after the last, the first), shows it and stores its index in "CAM".</summary>
    public void NextCam()
    {
        if (camList.Count == 0) return;
        ShowCam(camIndex + 1 >= camList.Count ? 0 : camIndex + 1);
    }

    /// <summary>Shows the camera at <paramref name="index"/> of the list and stores it in "CAM"; an index outside the list changes nothing.</summary>
    public void ShowCam(int index)
    {
        if (index < 0 || index >= camList.Count) return;
        camIndex = index;
        Show();
        PrefKeys.Camera.Write(Runtime.Prefs, camIndex);
    }

    void Show()
    {
        if (camList.Count == 0) return;
        foreach (var cam in camList) cam?.SetActive(false);
        var current = camList[camIndex];
        if (current is null) return;
        current.SetActive(true);
        if (camName is null) return;
        // The driving cameras have their names in the tables; any other camera shows its object's name.
        var key = Shared.LevelTexts.CameraKey(current.Name) ?? HudTexts.CameraKey(current.Name);
        if (Runtime.Ui.Localization.Exists(key)) camName.Key = key;
        else camName.Text = current.Name;
    }

    protected override void OnDestroy() => CamSelectButton._ChangeCam -= NextCam;
}
