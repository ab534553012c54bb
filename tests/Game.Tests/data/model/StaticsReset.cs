using Kelvane.Zombie;

namespace Shelter.Game.Tests.Data.Model;

/// <summary>Base of tests that touch the service locator or other static game state.</summary>
public abstract class StaticsReset : IDisposable
{
    protected StaticsReset() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }
}
