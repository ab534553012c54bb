namespace Kelvane.Zombie;
public static class MainScreenLayout { public static void Build(Shelter.Engine.Node root) { } }
