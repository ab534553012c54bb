/*
 * Launches the game on a headless host without Device and takes it through five frames, a pause, a
 * resume and a quit, resetting the statics before and after.
 */
using Kelvane.Zombie;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine.Hosting;

namespace Shelter.Game.Tests.Data.Load;

public class Scratch
{
    [Fact]
    public void Starts()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(new HeadlessHostOptions { FilePreferences = true });
        // Set before the launch, so that the game loads and saves in the host's folder.
        SaveOptions.Current = new SaveOptions { DataFolder = host.DataPath };
        GameScenes.Launch(host.World);
        host.Step(5);
        Assert.True(ServiceLocator.IsSet<SignalManager>());
        host.Pause();
        host.Resume(TimeSpan.FromSeconds(5));
        host.Quit();
        GameStatics.ResetAll();
    }
}
