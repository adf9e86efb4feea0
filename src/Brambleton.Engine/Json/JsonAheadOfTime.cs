using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brambleton.Engine.Json;

/// <summary>
/// The serializer makes its classes for a member's type when it first meets the type (the member's accessors, the
/// type's converter, an enum's names), and for a value type those are generic classes of their own. The released
/// build's ahead-of-time compiler compiles only the generic classes it finds named in code, so each of them was
/// compiled at the boot instead: about 600 methods for the savegame, the sheets and the texts. A value type named
/// through these methods, from code that is compiled (it need not run), has them in the compiled image.
/// </summary>
public static class JsonAheadOfTime
{
    /// <summary>A member of type <typeparamref name="T"/> and the type itself, read with
    /// <paramref name="converter"/>.</summary>
    public static void Value<T>(JsonSerializerOptions options, JsonConverter<T> converter)
    {
        var member = new JsonPropertyInfoValues<T> { IsPublic = true, DeclaringType = typeof(object), PropertyName = string.Empty };
        _ = JsonMetadataServices.CreatePropertyInfo(options, member);
        _ = JsonMetadataServices.CreateValueInfo<T>(options, converter);
    }

    /// <summary>An enum member, read by its number or its name.</summary>
    public static void Enum<T>(JsonSerializerOptions options)
        where T : struct, System.Enum => Value(options, JsonMetadataServices.GetEnumConverter<T>(options));

    /// <summary>An array of <typeparamref name="T"/>.</summary>
    public static void Array<T>(JsonSerializerOptions options) =>
        _ = JsonMetadataServices.CreateArrayInfo(options, new JsonCollectionInfoValues<T[]>());

    /// <summary>A map from names to <typeparamref name="T"/>.</summary>
    public static void Map<T>(JsonSerializerOptions options) =>
        _ = JsonMetadataServices.CreateDictionaryInfo<Dictionary<string, T>, string, T>(options, new JsonCollectionInfoValues<Dictionary<string, T>>());

    /// <summary>The value types every reader of the game meets: numbers, flags and times.</summary>
    public static void Common(JsonSerializerOptions options)
    {
        Value(options, JsonMetadataServices.Int32Converter);
        Value(options, JsonMetadataServices.Int64Converter);
        Value(options, JsonMetadataServices.SingleConverter);
        Value(options, JsonMetadataServices.BooleanConverter);
        Value<DateTime>(options, new JsonDateTimeConverter());
        Array<int>(options);
        Array<float>(options);
        Map<int>(options);
    }
}
