namespace Kelvane.Zombie.Model;

/// <summary>The blueprint parts found for one room, in the order found, without duplicates.</summary>
public partial class BluePrintCollection
{
    public List<int>? Data = new();

    public int TotalBluePrint => Data?.Count ?? 0;

    public void Reset()
    {
        if (Data == null)
        {
            Data = new List<int>();
        }
        else
        {
            Data.Clear();
        }
    }
}

/// <summary>One blueprint part; declared by the model, the game stores parts as plain numbers.</summary>
public partial class BluePrintData
{
    public int Position;
    public bool HasOpened;
}
