namespace Tolmar.Brambleton.UI;

/// <summary>Looks up the text of a key; the translation module answers it.</summary>
public interface ITextLookup
{
    string GetTranslation(string key);
}
