/*
 * Carries a date with its time zone, read by field name.
 */
namespace Tolmar.Modules.ConfigModule;

[Serializable]
public class LastTranslationModification
{
    public string date = string.Empty;

    public int timezone_type;

    public string timezone = string.Empty;
}
