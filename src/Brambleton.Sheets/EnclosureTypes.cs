namespace Tolmar.Brambleton.Enclosures;

/// <summary>The kind of an enclosure, stored as its number in the enclosures sheet.</summary>
public enum EnclosureTypes
{
    Field = 0,
    Animal = 1,
    Production = 2,
}
