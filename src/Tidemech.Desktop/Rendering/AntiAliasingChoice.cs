namespace Tidemech.Desktop.Rendering;

/// <summary>Settles the anti-aliasing a window opens with from what was asked and the renderer's name.</summary>
internal static class AntiAliasingChoice
{
    // Names the software OpenGL renderers report (Mesa's llvmpipe, softpipe and swrast, Google's
    // SwiftShader, Apple's and Microsoft's fall-backs), matched anywhere in the name.
    private static readonly string[] SoftwareRenderers =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "apple software renderer", "basic render driver",
    };

    public static bool IsSoftware(string rendererName)
    {
        foreach (string name in SoftwareRenderers)
        {
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The mode to use: an explicit choice stands; <see cref="AntiAliasing.Auto"/> is off on a
    /// software renderer and 4× multisampling otherwise (also when the name could not be read,
    /// as a graphics card is what most players have).
    /// </summary>
    public static AntiAliasing Resolve(AntiAliasing wanted, string rendererName) => wanted switch
    {
        AntiAliasing.Auto => IsSoftware(rendererName) ? AntiAliasing.Off : AntiAliasing.Msaa4x,
        _ => wanted,
    };
}
