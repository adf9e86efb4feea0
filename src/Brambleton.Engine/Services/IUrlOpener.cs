namespace Brambleton.Engine;

/// <summary>Hands a web address to something that shows it.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address already checked to be an absolute http or https URL; false when that failed.</summary>
    bool Open(Uri url);
}
