/*
 * Checks the rules of ServiceLocator, which holds one instance per type, and of the debug log. The
 * private nested types give the tests slots that no game service can occupy. Dispose resets the
 * statics and also the log sink, which the last test replaces.
 */
using Kelvane;
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Engine;

namespace Shelter.Game.Tests.Frame;

public sealed class ServiceLocatorTests : IDisposable
{
    private sealed class Service { }

    private interface IKey { }

    private sealed class Keyed : IKey { }

    public ServiceLocatorTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        EngineLog.ResetSink();
    }

    [Fact]
    public void SetTwiceKeepsTheFirstAndUnsetAllowsANewOne()
    {
        var first = new Service();
        ServiceLocator.Set(first);
        var error = Assert.Throws<InvalidOperationException>(() => ServiceLocator.Set(new Service()));
        Assert.Equal("An instance of this service class has already been set!", error.Message);
        // The refused call must leave the first instance in place.
        Assert.Same(first, ServiceLocator.Get<Service>());

        ServiceLocator.Unset<Service>();
        Assert.Equal("Instance Null", Assert.Throws<InvalidOperationException>(() => ServiceLocator.Get<Service>()).Message);
        var second = new Service();
        ServiceLocator.Set(second);
        Assert.Same(second, ServiceLocator.Get<Service>());
    }

    [Fact]
    public void KeysAreExactTypesAndResetAllEmptiesEverySlot()
    {
        ServiceLocator.ResetAll();
        var keyed = new Keyed();
        // The slot follows the type argument, not the object's class, so looking up Keyed finds
        // nothing.
        ServiceLocator.Set<IKey>(keyed);
        Assert.True(ServiceLocator.IsSet<IKey>());
        Assert.False(ServiceLocator.IsSet<Keyed>());

        ServiceLocator.ResetAll();
        Assert.False(ServiceLocator.IsSet<IKey>());
        // Resetting an already empty locator must not throw.
        ServiceLocator.ResetAll();
    }

    [Fact]
    public void SettingNullRegistersNothingUsable()
    {
        // Null is accepted without an exception but leaves the slot counting as unset.
        ServiceLocator.Set<Service>(null);
        Assert.False(ServiceLocator.IsSet<Service>());
    }

    [Fact]
    public void DebugLogFollowsTheCheatFlagWhileErrorsAlwaysWrite()
    {
        var lines = new List<string>();
        EngineLog.Sink = (level, text) => lines.Add(level + ":" + text);

        GlobalSettings.allowCheat = true;
        Debugger.Log("one");
        GlobalSettings.allowCheat = false;
        Debugger.Log("two");
        Debugger.LogError("three");

        // The second line is dropped because the flag is off, while the error gets through with
        // the flag still off.
        Assert.Equal(new[] { "Info:one", "Error:three" }, lines);
    }
}
