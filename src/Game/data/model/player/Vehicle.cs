/*
 * Plain state for the car; a new one starts at level 1 with a distance bonus of 1.
 */
namespace Kelvane.Zombie.Model;

/// <summary>The car that brings survivors.</summary>
public partial class Vehicle
{
    public const string DefaultDisplayName = "Rustbucket 4x4";

    public string Name = "Car";
    public string DisplayName = DefaultDisplayName;
    public int Level = 1;
    public float DistanceBonus = 1.0f;
    public Dictionary<string, string>? data;
}
