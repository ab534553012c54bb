namespace Shelter.Engine; internal static class EnginePlaceholder { }
