using Shelter.Engine;

namespace Kelvane.Zombie.Controller;

/// <summary>Creates objects for the injection framework on request.</summary>
public interface IInstanceProvider
{
    T? GetInstance<T>() where T : class;
    object? GetInstance(Type key);
}

/// <summary>Copies a named template, naming each copy after the template with a running number.</summary>
public class ResourceInstanceProvider : IInstanceProvider
{
    private Node? prototype;
    private readonly string resourceName;
    private readonly int layer;
    private int id;

    public ResourceInstanceProvider(string name, int layer)
    {
        resourceName = name;
        this.layer = layer;
    }

    public T? GetInstance<T>() where T : class
    {
        var instance = GetInstance(typeof(T));
        return instance == null ? null : (T)instance;
    }

    public object? GetInstance(Type key)
    {
        if (prototype == null || prototype.IsDestroyed)
        {
            prototype = Templates.Instantiate(resourceName);
            prototype.SetActive(false);
        }

        var copy = Templates.Instantiate(resourceName);
        copy.Name = resourceName + "_" + id++;
        return copy;
    }
}
