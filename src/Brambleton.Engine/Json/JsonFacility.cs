using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brambleton.Engine.Json;

/// <summary>
/// One configured System.Text.Json set-up. The options instance caches the contract of every type it has
/// seen, so member discovery and accessor building happen once per type.
/// </summary>
internal sealed class JsonFacility
{
    private readonly JsonSerializerOptions _options;
    private readonly JsonWriterOptions _prettyWriter;
    private readonly StringComparer _nameComparer;
    private readonly ConcurrentDictionary<Type, Dictionary<string, JsonPropertyInfo>> _membersByName = new();
    private readonly ConcurrentDictionary<(Type, int), Ahead> _ahead = new();

    private JsonFacility(Action<JsonTypeInfo> contract, bool caseInsensitive)
    {
        var encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
        _options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = caseInsensitive,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString
                | System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = encoder,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { contract } },
            Converters = { new JsonDateTimeConverter() },
        };
        _options.MakeReadOnly();
        _prettyWriter = new JsonWriterOptions { Indented = true, Encoder = encoder };
        _nameComparer = caseInsensitive ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;
    }

    /// <summary>Public fields by exact name; nothing else.</summary>
    public static JsonFacility Engine { get; } = new(EngineContract, caseInsensitive: false);

    /// <summary>Public fields and read-write properties, marked private members; names read without regard to case.</summary>
    public static JsonFacility Full { get; } = new(FullContract, caseInsensitive: true);

    public string ToJson(object? value, bool pretty)
    {
        Type type = value?.GetType() ?? typeof(object);
        if (!pretty)
        {
            return JsonSerializer.Serialize(value, type, _options);
        }

        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, _prettyWriter))
        {
            JsonSerializer.Serialize(writer, value, type, _options);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return TakeAhead(json, typeof(T), out object? ahead) ? (T?)ahead : JsonSerializer.Deserialize<T>(json, _options);
    }

    public object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return TakeAhead(json, type, out object? ahead) ? ahead : JsonSerializer.Deserialize(json, type, _options);
    }

    /// <summary>
    /// Reads a text now (on a worker, during the boot) for a later <see cref="FromJson"/> of the same text and type
    /// to take instead of reading it again: that one gets this result, once. A text that does not read is left to
    /// the later call, which reports it.
    /// </summary>
    public void ParseAhead(string json, Type type)
    {
        // Known from the start: a read of the same text meanwhile waits for this one instead of reading it twice.
        var key = (type, json.Length);
        var ahead = new Ahead(json);
        _ahead[key] = ahead;
        try
        {
            ahead.Done.SetResult((true, JsonSerializer.Deserialize(json, type, _options)));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Left to the later read, which reports it.
        }
        finally
        {
            if (ahead.Done.TrySetResult((false, null)))
            {
                _ahead.TryRemove(KeyValuePair.Create(key, ahead));
            }
        }
    }

    /// <summary>Drops what was read ahead and not taken (the boot read other texts).</summary>
    public void ForgetParsedAhead() => _ahead.Clear();

    private bool TakeAhead(string json, Type type, out object? value)
    {
        value = null;
        if (_ahead.IsEmpty || !_ahead.TryRemove((type, json.Length), out var ahead))
        {
            return false;
        }

        if (!ReferenceEquals(ahead.Text, json) && !string.Equals(ahead.Text, json, StringComparison.Ordinal))
        {
            return false;
        }

        // Still being read on its worker: that finishes sooner than a read from the start.
        var (read, result) = ahead.Done.Task.GetAwaiter().GetResult();
        value = result;
        return read;
    }

    public bool TryFromJson<T>(string? json, out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            return false;
        }

        try
        {
            value = TakeAhead(json, typeof(T), out object? ahead) ? (T?)ahead : JsonSerializer.Deserialize<T>(json, _options);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Sets the members named in the JSON object on an existing instance; other members keep their values.</summary>
    public void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var members = _membersByName.GetOrAdd(target.GetType(), BuildNameMap);
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"Expected a JSON object to overwrite a {target.GetType().Name}, found {doc.RootElement.ValueKind}.");
        }

        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (members.TryGetValue(member.Name, out var info) && info.Set is { } set)
            {
                set(target, member.Value.Deserialize(info.PropertyType, _options));
            }
        }
    }

    /// <summary>
    /// A deep copy of what the serializer writes of <paramref name="value"/>: written, the copy gives the same
    /// document, and nothing in it is shared with the original but immutable values. Objects, lists, arrays and
    /// maps are copied member by member through the serializer's own contract (much cheaper than writing and
    /// reading the text); anything else the contract cannot copy so goes through the text.
    /// </summary>
    public object? Copy(object? value, Type declared)
    {
        if (value is null || value is string || value.GetType().IsValueType)
        {
            return value;
        }

        // The root is written as what it is; members as their declared types, as the serializer writes them.
        Type type = declared == typeof(object) ? value.GetType() : declared;
        var info = _options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when info.CreateObject is { } create && CanCopyMembers(info):
                object copy = create();
                foreach (var property in info.Properties)
                {
                    property.Set!(copy, Copy(property.Get!(value), property.PropertyType));
                }

                return copy;
            case JsonTypeInfoKind.Enumerable when type.IsArray && value is Array array:
                var element = type.GetElementType()!;
                var copiedArray = Array.CreateInstance(element, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copiedArray.SetValue(Copy(array.GetValue(i), element), i);
                }

                return copiedArray;
            case JsonTypeInfoKind.Enumerable when IsGeneric(type, typeof(List<>)) && value is System.Collections.IList list:
                var items = (System.Collections.IList)Activator.CreateInstance(type, list.Count)!;
                var itemType = info.ElementType!;
                foreach (object? item in list)
                {
                    items.Add(Copy(item, itemType));
                }

                return items;
            case JsonTypeInfoKind.Dictionary when IsGeneric(type, typeof(Dictionary<,>)) && value is System.Collections.IDictionary map:
                var entries = (System.Collections.IDictionary)Activator.CreateInstance(type)!;
                var valueType = info.ElementType!;
                foreach (System.Collections.DictionaryEntry entry in map)
                {
                    entries.Add(entry.Key, Copy(entry.Value, valueType));
                }

                return entries;
            default:
                return JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(value, type, _options), type, _options);
        }
    }

    private static bool CanCopyMembers(JsonTypeInfo info)
    {
        foreach (var property in info.Properties)
        {
            if (property.Get is null || property.Set is null)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    private Dictionary<string, JsonPropertyInfo> BuildNameMap(Type type)
    {
        var map = new Dictionary<string, JsonPropertyInfo>(_nameComparer);
        foreach (var info in _options.GetTypeInfo(type).Properties)
        {
            map.TryAdd(info.Name, info);
        }

        return map;
    }

    private static void EngineContract(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var properties = info.Properties;
        for (int i = properties.Count - 1; i >= 0; i--)
        {
            bool keep = properties[i].AttributeProvider is FieldInfo f && IsMappedPublicField(f);
            if (!keep)
            {
                properties.RemoveAt(i);
            }
        }

        SortByDeclaration(properties);
    }

    private static void FullContract(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var properties = info.Properties;
        for (int i = properties.Count - 1; i >= 0; i--)
        {
            bool keep = properties[i].AttributeProvider switch
            {
                FieldInfo f => IsMappedPublicField(f) && !f.IsDefined(typeof(JsonIncludePrivateAttribute)),
                PropertyInfo p => p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true
                    && !p.IsDefined(typeof(JsonExcludeAttribute)) && !p.IsDefined(typeof(JsonIncludePrivateAttribute)),
                _ => true,
            };
            if (!keep)
            {
                properties.RemoveAt(i);
            }
        }

        // Marked members are added with accessors of our own, so private ones (also those of base classes) work.
        var names = new HashSet<string>(properties.Select(p => p.Name), StringComparer.Ordinal);
        for (Type? t = info.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var member in t.GetMembers(declared))
            {
                if (member is not (FieldInfo or PropertyInfo)
                    || !member.IsDefined(typeof(JsonIncludePrivateAttribute))
                    || member.IsDefined(typeof(JsonExcludeAttribute))
                    || !names.Add(member.Name))
                {
                    continue;
                }

                var added = CreateMarkedMember(info, member);
                if (added is not null)
                {
                    properties.Add(added);
                }
            }
        }

        SortByDeclaration(properties);
    }

    private static bool IsMappedPublicField(FieldInfo f) =>
        f.IsPublic && !f.IsInitOnly && !f.IsDefined(typeof(JsonExcludeAttribute));

    private static JsonPropertyInfo? CreateMarkedMember(JsonTypeInfo info, MemberInfo member)
    {
        Type memberType;
        bool canWrite;
        switch (member)
        {
            case FieldInfo f:
                memberType = f.FieldType;
                canWrite = !f.IsInitOnly;
                break;
            case PropertyInfo p when p.GetMethod is not null && p.GetIndexParameters().Length == 0:
                memberType = p.PropertyType;
                canWrite = p.SetMethod is not null;
                break;
            default:
                return null;
        }

        var property = info.CreateJsonPropertyInfo(memberType, member.Name);
        property.AttributeProvider = member;
        property.Get = BuildGetter(member);
        if (canWrite)
        {
            property.Set = BuildSetter(member);
        }

        return property;
    }

    /// <summary>Reflection, not a compiled expression: the expression compiler was a library of its own to load and
    /// compile at the boot, for a few private members per timer.</summary>
    private static Func<object, object?> BuildGetter(MemberInfo member) => member switch
    {
        FieldInfo f => f.GetValue,
        PropertyInfo p => p.GetValue,
        _ => throw new ArgumentException("not a field or property", nameof(member)),
    };

    private static Action<object, object?> BuildSetter(MemberInfo member) => member switch
    {
        FieldInfo f => f.SetValue,
        PropertyInfo p => p.SetValue,
        _ => throw new ArgumentException("not a field or property", nameof(member)),
    };

    /// <summary>Base-class members first, then fields before properties, each in declaration order.</summary>
    private static void SortByDeclaration(IList<JsonPropertyInfo> properties)
    {
        foreach (var property in properties)
        {
            if (property.AttributeProvider is MemberInfo m && m.DeclaringType is { } declaring)
            {
                int depth = 0;
                for (Type? t = declaring.BaseType; t is not null && depth < 60; t = t.BaseType)
                {
                    depth++;
                }

                int kind = m is PropertyInfo ? 1 << 24 : 0;
                property.Order = (depth << 25) + kind + (m.MetadataToken & 0xFFFFFF);
            }
        }
    }

    /// <summary>A text read ahead, and its value once read (or that it did not read).</summary>
    private sealed class Ahead(string text)
    {
        public string Text { get; } = text;

        public TaskCompletionSource<(bool Read, object? Value)> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
