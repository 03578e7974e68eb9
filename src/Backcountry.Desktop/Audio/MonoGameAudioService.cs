using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Desktop.Audio;

/// <summary>
/// The sound device as a window-loop service: opens <see cref="MonoGameAudio"/> when the window starts,
/// brings it in line after every frame and closes it with the window. Pass one in
/// <see cref="DesktopHostOptions.Services"/>.
/// </summary>
public sealed class MonoGameAudioService : IHostService
{
    public MonoGameAudio? Audio { get; private set; }

    public void Start(Runtime runtime) => Audio = MonoGameAudio.Create(runtime);

    public void Update(Runtime runtime) => Audio?.Update();

    public void Stop(Runtime runtime)
    {
        Audio?.Dispose();
        Audio = null;
    }
}
