/*
 * Pins down how the JSON helpers decode, read and write values, mostly by way of one shared sample
 * document. Json.Decode yields an IJsonResult that is either a JsonObject or a JsonArray; the
 * tests narrow it with ToObject or ToArray and then read single values by name or index. The two
 * kinds treat a bad lookup differently: an array answers null for an index out of range, whereas a
 * table throws for a missing name.
 */
using System.Text.Json;
using JsonWorkaround;
using Tolmar.Various;

namespace Brambleton.Tests.Foundation;

public sealed class JsonHelperTests
{
    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set.
    /// </summary>
    private static readonly JsonSerializerOptions WithFields = new() { IncludeFields = true };

    /// <summary>
    /// Holds a value of each JSON kind, and the list adds a numeric string and a fraction for the
    /// conversion tests. Encode_RoundTripsADecodedDocument compares its output with this text
    /// character by character, so keep it free of whitespace.
    /// </summary>
    private const string Sample = """{"name":"Tomato","count":3,"price":2.5,"on":true,"off":false,"nothing":null,"sub":{"a":1},"list":[1,"x",true,{"b":2},[3,4],null,"12",2.75]}""";

    [Theory]
    [InlineData("{\"a\":1}", typeof(JsonObject))]
    [InlineData("[1,2]", typeof(JsonArray))]
    [InlineData("\"text\"", null)]
    [InlineData("42", null)]
    [InlineData("{not json", null)]
    [InlineData("", null)]
    public void Decode_GivesOnlyObjectsAndArrays(string json, Type? expected)
    {
        IJsonResult? result = Json.Decode(json);

        Assert.Equal(expected, result?.GetType());
    }

    [Fact]
    public void ScalarDecoders_AnswerNullForOtherValues()
    {
        Assert.Equal("x", Json.DecodeString("\"x\""));
        Assert.Null(Json.DecodeString("1"));
        Assert.Equal(2.5, Json.DecodeDouble("2.5"));
        Assert.Null(Json.DecodeDouble("\"2.5\""));
        Assert.True(Json.DecodeBool("true"));
        Assert.Null(Json.DecodeBool("1"));
        Assert.Null(Json.DecodeBool("garbage"));
    }

    /// <summary>
    /// Conversion goes by the element's text: the string "12" at index 6 reads as 12, while 2.75 at
    /// index 7 is no integer and gives null. GetBool tells three cases apart: 1 is true, "x" is
    /// false and a JSON null stays null.
    /// </summary>
    [Fact]
    public void JsonArray_Getters_ReadElementsByTheirText_AndNeverFail()
    {
        JsonArray list = Json.Decode(Sample)!.ToObject()!.ToArray("list")!;

        Assert.Equal(1, list.GetInt(0));
        Assert.Null(list.GetInt(1));
        Assert.Equal(12, list.GetInt(6));
        Assert.Null(list.GetInt(7));
        Assert.Equal(2.75, list.GetDouble(7));
        Assert.True(list.GetBool(2));
        Assert.True(list.GetBool(0));
        Assert.False(list.GetBool(1));
        Assert.Null(list.GetBool(5));
        Assert.Equal("x", list.GetString(1));
        Assert.Equal(string.Empty, list.GetString(5));
        Assert.Equal(2, list.GetObject(3)!.ToInt("b"));
        Assert.Null(list.GetObject(4));
        Assert.Equal(2, list.GetArray(4)!.Count);
        Assert.Null(list.GetArray(1));
        Assert.Null(list.GetInt(99));
        Assert.Null(list.GetInt(-1));
        Assert.Same(list, list.ToArray());
        Assert.Null(((IJsonResult)list).ToObject());
    }

    [Fact]
    public void JsonTable_TypedAccessors()
    {
        JsonObject table = Json.Decode(Sample)!.ToObject()!;

        Assert.Equal("Tomato", table.ToString("name"));
        Assert.Equal(3, table.ToInt("count"));
        Assert.Equal(2.5, table.ToDouble("price"));
        Assert.True(table.ToBoolean("on"));
        Assert.True(table.IsTable("sub"));
        Assert.False(table.IsTable("list"));
        Assert.True(table.IsArray("list"));
        Assert.False(table.IsArray("nothing"));
        Assert.Equal(1, table.GetSubtable("sub")!.ToInt("a"));
        Assert.Null(table.GetSubtable("nothing"));
        Assert.Null(table.ToArray("nothing"));
        Assert.Null(table.ToArray());
    }

    /// <summary>
    /// A string, a boolean and an object come back as JSON text, but the fraction, the array and
    /// null give an empty string instead of failing. An integer is written too, as the "1" in
    /// JsonTable_MissingName_Fails shows.
    /// </summary>
    [Theory]
    [InlineData("name", "\"Tomato\"")]
    [InlineData("on", "true")]
    [InlineData("sub", "{\"a\":1}")]
    [InlineData("price", "")]
    [InlineData("list", "")]
    [InlineData("nothing", "")]
    public void JsonTable_ToJsonOfOneName(string name, string expected)
    {
        JsonObject table = Json.Decode(Sample)!.ToObject()!;

        Assert.Equal(expected, table.ToJson(name));
    }

    [Fact]
    public void JsonTable_MissingName_Fails()
    {
        var table = new JsonTable { ["a"] = 1 };

        Assert.Throws<KeyNotFoundException>(() => table.ToInt("b"));
        Assert.Throws<KeyNotFoundException>(() => table.IsArray("b"));
        Assert.Throws<KeyNotFoundException>(() => table.ToJson("b"));
        Assert.Equal("1", table.ToJson("a"));
    }

    [Fact]
    public void Encode_RoundTripsADecodedDocument()
    {
        JsonObject table = Json.Decode(Sample)!.ToObject()!;

        string again = Json.Encode(table);

        Assert.Equal(Sample, again);
        Assert.Equal("\"M\u00e4h\u00e4!\"", Json.Encode("M\u00e4h\u00e4!"));
        Assert.Equal("2.5", Json.Encode(2.5));
        Assert.Equal("false", Json.Encode(false));
        Assert.Equal("{\"k\":1}", new JsonObject(new JsonTable { ["k"] = 1 }).ToJson());
    }

    [Fact]
    public void StringObjectPair_SerialisesObjThenKey()
    {
        var pair = new StringObjectPair<int>("k", 5);

        string json = JsonSerializer.Serialize(pair, WithFields);

        Assert.Equal("{\"Obj\":5,\"Key\":\"k\"}", json);
    }
}
