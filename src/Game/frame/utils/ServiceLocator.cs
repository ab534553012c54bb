namespace Kelvane.Utils;

/// <summary>Empties the slot of one registered type.</summary>
public interface IServiceWrapper
{
    void Unset();
}

/// <summary>
/// Static registry with one slot per exact key type. Code that is not created by injection
/// (scene components, routines, static formulas, other contexts) finds shared services here.
/// </summary>
public static class ServiceLocator
{
    public const string InstanceNullMessage = "Instance Null";
    public const string AlreadySetMessage = "An instance of this service class has already been set!";

    [ThreadStatic]
    private static List<IServiceWrapper>? serviceWrapperList;

    private sealed class ServiceWrapper<T> : IServiceWrapper where T : class
    {
        internal static T? instance;

        public void Unset() => instance = null;
    }

    public static void Set<T>(T? instance) where T : class
    {
        if (ServiceWrapper<T>.instance != null)
        {
            throw new InvalidOperationException(AlreadySetMessage);
        }

        ServiceWrapper<T>.instance = instance;
        serviceWrapperList ??= new List<IServiceWrapper>();
        serviceWrapperList.Add(new ServiceWrapper<T>());
    }

    public static T Get<T>() where T : class
    {
        return ServiceWrapper<T>.instance ?? throw new InvalidOperationException(InstanceNullMessage);
    }

    public static bool IsSet<T>() where T : class => ServiceWrapper<T>.instance != null;

    public static void Unset<T>() where T : class => ServiceWrapper<T>.instance = null;

    /// <summary>Empties every slot registered on this thread, newest first.</summary>
    public static void ResetAll()
    {
        var list = serviceWrapperList;
        if (list == null)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            list[i].Unset();
        }

        serviceWrapperList = null;
    }
}
