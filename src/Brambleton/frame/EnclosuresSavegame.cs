namespace Tolmar.Brambleton.Frame;

/// <summary>All enclosures placed so far; the record at position i belongs to the enclosure with id i.</summary>
public class EnclosuresSavegame
{
    public List<EnclosureData> EnclosureDatas = new();
}
