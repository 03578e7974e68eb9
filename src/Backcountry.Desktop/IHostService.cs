using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Desktop;

/// <summary>
/// A backend piece the window loop drives besides drawing (the sound device, for one). The host calls
/// <see cref="Start"/> once the window exists, <see cref="Update"/> after every <c>runtime.Frame</c> (before the
/// frame is drawn) and <see cref="Stop"/> when the window closes. Exceptions are logged and counted, never fatal.
/// </summary>
public interface IHostService
{
    void Start(Runtime runtime) { }
    void Update(Runtime runtime);
    void Stop(Runtime runtime) { }
}
