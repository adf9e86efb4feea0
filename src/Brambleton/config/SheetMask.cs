using Tolmar.Extensions;

namespace Tolmar.Modules.ConfigModule;

/// <summary>Masked sheet text on the device: the mask toggles, so masked text becomes plain and plain text masked.</summary>
internal static class SheetMask
{
    internal static string Toggle(string text) => text.Mask().GetString();
}
