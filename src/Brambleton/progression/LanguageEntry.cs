namespace Tolmar.Brambleton.Progression;

/// <summary>One language of the consent notice.</summary>
public class LanguageEntry
{
    public string Langcode = string.Empty;

    public string Notification = string.Empty;

    public string Activate = string.Empty;

    public string Hint = string.Empty;
}
