namespace Kelvane.Utilities;

/// <summary>A singly linked node; chained AddChild calls build rings of values.</summary>
public class LinkedList<T>
{
    public T data;
    public LinkedList<T>? child;

    public LinkedList(T data)
    {
        this.data = data;
    }

    public LinkedList<T> AddChild(LinkedList<T> node)
    {
        child = node;
        return node;
    }
}
