// PLACEHOLDER until the objectives land
namespace Backcountry.Game.Levelplay;

public sealed partial class cutscenEnd
{
    public void Cutscene() { }
    public void skip_Annimation() { }
    public void Skip() { }
}
