/*
 * Pins down the text that XJson.jsonEncode writes for each supported kind, and the null it returns
 * for anything else. Single values are compared with literal text, while nested ones are also sent
 * through jsonDecode and back. Where the order of members or the spelling of numbers can differ,
 * the tests compare against the table's own order or the JsonCanon form instead.
 */
using System.Collections;
using Xunit;

namespace CabinetMatch.Tests.Json;

[Collection("World")]
public sealed class XJsonEncodeTests
{
    public static TheoryData<object?, string> Values => new()
    {
        { new Hashtable { ["name"] = "a\"b" }, "{\"name\":\"a\\\"b\"}" },
        { new List<object?> { 1, 2 }, "[1, 2]" },
        { new ArrayList { 1, "x", null, true }, "[1, \"x\", null, true]" },
        { new[] { 1, 2, 3 }, "[1, 2, 3]" },
        { new object?[] { new Hashtable(), new List<object?>(), false }, "[{}, [], false]" },
        { new Hashtable { ["l"] = new List<object?> { new Hashtable { ["k"] = null } } }, "{\"l\":[{\"k\":null}]}" },
        { new Dictionary<string, string> { ["a"] = "b" }, "{\"a\":\"b\"}" },
        { "é", "\"\\u00e9\"" },
        { "\"\\/\b\f\n\r\t\u0001 ~\u007f中", "\"\\\"\\\\/\\b\\f\\n\\r\\t\\u0001 ~\\u007f\\u4e2d\"" },
        { 'x', "\"x\"" },
        { '\n', "\"\\n\"" },
        { null, "null" },
        { true, "true" },
        { false, "false" },
        { 3, "3" },
        { 0.5, "0.5" },
        { 1e20, "1E+20" },
        { -2.25, "-2.25" },
        { 1.0 / 3, "0.333333333333333" },
        { 2.5f, "2.5" },
        { 0.1f, "0.100000001490116" },
        { (byte)7, "7" },
        { (sbyte)-7, "-7" },
        { (short)-300, "-300" },
        { (ushort)65535, "65535" },
        { 4000000000u, "4000000000" },
        { 123456789012L, "123456789012" },
        { ulong.MaxValue, "1.84467440737096E+19" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Encodes_values(object? value, string expected)
    {
        Assert.Equal(expected, XJson.jsonEncode(value));
    }

    /// <summary>
    /// A Hashtable promises no order, so the expected text is built by enumerating the same table
    /// instead of being spelled out.
    /// </summary>
    [Fact]
    public void Members_are_separated_by_a_comma_and_a_space_in_table_order()
    {
        var table = new Hashtable { ["a"] = 1, ["b"] = "two", ["c"] = null };
        var members = new List<string>();
        foreach (DictionaryEntry entry in table) members.Add($"\"{entry.Key}\":{XJson.jsonEncode(entry.Value)}");

        Assert.Equal("{" + string.Join(", ", members) + "}", XJson.jsonEncode(table));
    }

    /// <summary>
    /// One unsupported value anywhere inside makes the whole result null, not just its own member.
    /// Dictionary&lt;string, object&gt; is refused although Dictionary&lt;string, string&gt; is
    /// written, and so is decimal.
    /// </summary>
    public static TheoryData<object> Unknown
    {
        get
        {
            var selfList = new List<object?>();
            // The list and the table have to exist before they can be put into themselves, which
            // is why this is a property with a body.
            selfList.Add(selfList);
            var selfTable = new Hashtable();
            selfTable["me"] = selfTable;
            return new TheoryData<object>
            {
                new object(),
                1.5m,
                DateTime.UnixEpoch,
                new Dictionary<string, object> { ["a"] = 1 },
                new Hashtable { ["a"] = new object() },
                new List<object?> { 1, new object() },
                // No JSON form; writing them would give a text that cannot be read back.
                double.NaN,
                double.PositiveInfinity,
                float.NegativeInfinity,
                new List<object?> { 1, double.NaN },
                // Values that contain themselves end with nothing instead of overflowing the stack.
                selfList,
                selfTable,
            };
        }
    }

    [Theory]
    [MemberData(nameof(Unknown))]
    public void A_kind_the_writer_does_not_know_gives_nothing(object value)
    {
        Assert.Null(XJson.jsonEncode(value));
    }

    [Fact]
    public void The_shorthands_encode_tables_and_text_dictionaries()
    {
        Assert.Equal("{\"k\":[1]}", new Hashtable { ["k"] = new[] { 1 } }.toJsonString());
        Assert.Equal("{\"k\":\"v\"}", new Dictionary<string, string> { ["k"] = "v" }.toJsonString());
        Assert.Null(new Hashtable { ["k"] = new object() }.toJsonString());
    }

    /// <summary>
    /// Decoded forms are compared, not texts, because a number such as 0.000001 may come back
    /// spelled differently and members may change places. The strings stay within ASCII, since
    /// other characters do not survive the trip unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":[1,2.5,-3e-7,\"x\\\"y\\\\z\",true,false,null,{\"b\":[]}],\"c\":{\"d\":{\"e\":\"\\t/\\n\"}}}")]
    [InlineData("{\"deep\":[[[[{\"x\":[[{}]]}]]]], \"\":\"\"}")]
    [InlineData("{\"n\":[0,1E+20,123456789012345,0.000001]}")]
    public void Nested_values_survive_a_round_trip(string json)
    {
        var decoded = XJson.jsonDecode(json);
        var encoded = XJson.jsonEncode(decoded);

        Assert.NotNull(encoded);
        Assert.Equal(JsonCanon.Of(decoded), JsonCanon.Of(XJson.jsonDecode(encoded)));
    }

    /// <summary>
    /// The innermost 1 adds no level, so this document sits exactly at MAX_DEPTH. With one member
    /// and one item per list there are no separators or ordering to vary, and the texts can be
    /// compared directly.
    /// </summary>
    [Fact]
    public void The_deepest_decodable_document_encodes()
    {
        var depth = XJson.MAX_DEPTH - 1;
        var json = "{\"a\":" + new string('[', depth) + "1" + new string(']', depth) + "}";

        var encoded = XJson.jsonEncode(XJson.jsonDecode(json));

        Assert.Equal(json, encoded);
    }

    [Fact]
    public void A_non_ascii_text_comes_back_as_a_character_reference()
    {
        var encoded = XJson.jsonEncode(new Hashtable { ["s"] = "é" });

        Assert.Equal("{\"s\":\"\\u00e9\"}", encoded);
        Assert.Equal("&#x00e9;", XJson.jsonDecode(encoded)!["s"]);
    }
}
