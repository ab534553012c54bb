namespace Shelter.Desktop;

/// <summary>Tells a saved picture that shows something from one that is missing or a single flat colour.</summary>
public static class PictureCheck
{
    /// <summary>Null when the pixels show something; otherwise why the picture is unusable.</summary>
    public static string? Problem(ReadOnlySpan<uint> pixels)
    {
        if (pixels.Length == 0)
        {
            return "the picture has no pixels";
        }

        var first = pixels[0];
        for (var i = 1; i < pixels.Length; i++)
        {
            if (pixels[i] != first)
            {
                return null;
            }
        }

        return $"every pixel is the same colour (0x{first:X8})";
    }
}
