namespace Kelvane.Zombie; internal static class GamePlaceholder { }
