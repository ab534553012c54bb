namespace Kelvane.Zombie.Battle;

public partial class SubWaveElement
{
    /// <summary>The same kind of zombie: same name and boss flag.</summary>
    public bool IsSameKind(SubWaveElement other) => other.ZombieName == ZombieName && other.IsBoss == IsBoss;
}

public partial class WaveConfig
{
    public Dictionary<SubWaveElement, int> quantityOfZombie = new();
    public List<SubWaveElement> zombieTypeList = new();

    /// <summary>How many zombies of each kind the wave holds, kinds in order of first appearance; built on first use.</summary>
    public Dictionary<SubWaveElement, int> QuantityOfZombie()
    {
        if (zombieTypeList.Count > 0)
        {
            return quantityOfZombie;
        }

        foreach (var sub in SubWaveCollection)
        {
            foreach (var element in sub.SubWaveElementCollection)
            {
                var known = zombieTypeList.Find(e => e.IsSameKind(element));
                if (known != null)
                {
                    quantityOfZombie[known] += 1;
                }
                else
                {
                    zombieTypeList.Add(element);
                    quantityOfZombie[element] = 1;
                }
            }
        }

        return quantityOfZombie;
    }
}
