using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;

namespace Backcountry.Game.Online;

/// <summary>Which platform a <see cref="switchPlatformFunction"/> keeps its button for.</summary>
public enum platformSwitch
{
    ANDROID_ON = 0,
    IOS_ON = 1,
}

/// <summary>
/// Keeps a service button (the logout button) on one platform only: with <see cref="platformSwitch.ANDROID_ON"/> it
/// is shown on Android and hidden elsewhere, with <see cref="platformSwitch.IOS_ON"/> shown on iPhone and hidden
/// elsewhere. Any other value leaves the button as the scene made it.
/// </summary>
public sealed class switchPlatformFunction : Behaviour
{
    public platformSwitch _platformSwitch;
    public GameObject? logoutButton;

    protected override void Start()
    {
        var platform = Runtime.App.Platform;
        switch (_platformSwitch)
        {
            case platformSwitch.ANDROID_ON: logoutButton?.SetActive(platform == RuntimePlatform.Android); break;
            case platformSwitch.IOS_ON: logoutButton?.SetActive(platform == RuntimePlatform.IPhone); break;
        }
    }
}

/// <summary>Shows the logout button on Android and on the desktop, hides it elsewhere; logs the platform it found.</summary>
public sealed class switchLogout : Behaviour
{
    public GameObject? logoutButton;

    protected override void Start()
    {
        var platform = Runtime.App.Platform;
        Log.Info("+++++++++++ " + platform);
        logoutButton?.SetActive(platform is RuntimePlatform.Android or RuntimePlatform.Desktop);
    }
}

/// <summary>One entry of a <see cref="PlatformTogle"/>: the object shown on that platform.</summary>
public sealed class PlatformOnOff
{
    public RuntimePlatform platform;
    public GameObject? targetObj;

    public PlatformOnOff() { }

    public PlatformOnOff(RuntimePlatform platform, GameObject? targetObj)
    {
        this.platform = platform;
        this.targetObj = targetObj;
    }
}

/// <summary>
/// Shows scene objects by platform when created: every listed object is hidden first, then each object listed with
/// the running platform is shown, so an object listed for several platforms shows on each of them.
/// </summary>
public sealed class PlatformTogle : Behaviour
{
    public List<PlatformOnOff> onOffList = new();

    protected override void Awake()
    {
        foreach (var entry in onOffList) entry?.targetObj?.SetActive(false);
        var platform = Runtime.App.Platform;
        foreach (var entry in onOffList)
            if (entry is not null && entry.platform == platform) entry.targetObj?.SetActive(true);
    }
}
