/*
 * Pins what XJson.jsonDecode does with good, broken and extreme texts. A decode ends in one of
 * three ways: a table, null with an error index, or an exception for a top-level value that is not
 * an object or a malformed number. Success flag, error index and snippet are read through static
 * calls after the decode, so they describe the latest one. Some tests therefore decode another
 * text first, to put that state in the opposite condition. Tables are compared as the text
 * JsonCanon makes of them.
 */
using Xunit;

namespace CabinetMatch.Tests.Json;

[Collection("World")]
public sealed class XJsonDecodeTests
{
    /// <summary>
    /// In the expected text n: marks a number and s:&lt;&gt; a string, so 1 and "1" cannot be
    /// confused. Members appear in key order, not input order: n, z, l, e comes out as e, l, n, z.
    /// </summary>
    public static TheoryData<string, string> Documents => new()
    {
        // Commas are optional, and extra, leading or trailing ones are skipped.
        { "{\"a\":1 \"b\":[1,,2,]}", "{a=n:1,b=[n:1,n:2]}" },
        { "{,\"a\":1,,}", "{a=n:1}" },
        { "{\"a\":[1 2 \"x\"true null]}", "{a=[n:1,n:2,s:<x>,true,null]}" },
        // \u is kept as an HTML character reference, its four characters unchecked.
        { "{\"s\":\"\\u00e9\"}", "{s=s:<&#x00e9;>}" },
        { "{\"s\":\"x\\uzzzzy\"}", "{s=s:<x&#xzzzz;y>}" },
        { "{\"s\":\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"}", "{s=s:<\"\\/\b\f\n\r\t>}" },
        { "{\"s\":\"a\\qb\"}", "{s=s:<ab>}" },
        { "{\"s\":\"é/中\"}", "{s=s:<é/中>}" },
        { "{\"n\":-1.5e2, \"z\":0, \"l\":01, \"e\":2E-1}", "{e=n:0.2,l=n:1,n=n:-150,z=n:0}" },
        { "{\"t\":true,\"f\":false,\"z\":null}", "{f=false,t=true,z=null}" },
        // Fault once missed: a value starting with 9 (the last digit) must read as a number.
        { "{\"a\": 9}", "{a=n:9}" },
        { "{\"a\":[9, 90, -9.9e9]}", "{a=[n:9,n:90,n:-9900000000]}" },
        { "{\"a\":1,\"a\":2}", "{a=n:2}" },
        { " \t\r\n{ \"a\" : [ ] , \"\" : { } } ", "{={},a=[]}" },
        { "{\"o\":{\"p\":[{\"q\":\"r\"},[[]]]}}", "{o={p=[{q=s:<r>},[[]]]}}" },
        { "{}", "{}" },
        // Text after the top object is not read.
        { "{\"a\":1} trailing", "{a=n:1}" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Decodes_documents(string json, string expected)
    {
        var table = XJson.jsonDecode(json);

        Assert.True(XJson.lastDecodeSuccessful());
        Assert.Equal(-1, XJson.getLastErrorIndex());
        Assert.Equal("", XJson.getLastErrorSnippet());
        Assert.Equal(expected, JsonCanon.Of(table));
    }

    [Fact]
    public void A_top_level_null_gives_nothing_and_counts_as_success()
    {
        // A failing decode first, so the success seen below must come from the null text. The
        // returned null alone cannot tell the two apart.
        XJson.jsonDecode("{");
        Assert.Null(XJson.jsonDecode(" null "));
        Assert.True(XJson.lastDecodeSuccessful());
    }

    public static TheoryData<string, int> Failures => new()
    {
        { "", 0 },
        { "   ", 3 },
        { "{\"a\":}", 5 },
        { "{\"a\" 1}", 5 },
        { "{\"a\":1", 6 },
        { "{\"a\":\"abc", 9 },
        { "{\"a\":\"abc\\", 10 },
        { "{\"a\":\"\\u12", 8 },
        { "{a:1}", 1 },
        // A member name must be a string token, not whatever follows the next quote.
        { "{{\":1}", 1 },
        { "{ 1:2}", 2 },
        { "{\"a\":[1,}]}", 8 },
        { "{\"a\":tru}", 5 },
        { "{\"a\":+1}", 5 },
        { "{\"a\":.5}", 5 },
        { "{\"a\":[1 2", 9 },
        { "{\"a\":\"x\":1}", 8 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_return_nothing_and_keep_the_index(string json, int index)
    {
        Assert.Null(XJson.jsonDecode(json));

        Assert.False(XJson.lastDecodeSuccessful());
        Assert.Equal(index, XJson.getLastErrorIndex());
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("3")]
    [InlineData("true")]
    [InlineData("false")]
    public void A_top_level_value_other_than_an_object_raises_a_type_error(string json)
    {
        // Leaves a success behind, so the false flag below must be set by the call that raises.
        XJson.jsonDecode("{}");

        var error = Assert.Throws<InvalidCastException>(() => XJson.jsonDecode(json));

        Assert.Contains("not an object", error.Message, StringComparison.Ordinal);
        Assert.False(XJson.lastDecodeSuccessful());
    }

    /// <summary>
    /// The whole run of number characters is taken before it is parsed, so 1-2 is reported in one
    /// piece. The index is where the run starts: in {"a": 1e} that is 6, after the blank at 5.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1-2}", "1-2", 5)]
    [InlineData("{\"a\":[-]}", "-", 6)]
    [InlineData("{\"a\": 1e}", "1e", 6)]
    [InlineData("{\"a\":1.2.3}", "1.2.3", 5)]
    public void A_run_that_is_no_number_raises_a_format_error(string json, string run, int index)
    {
        XJson.jsonDecode("{}");

        var error = Assert.Throws<FormatException>(() => XJson.jsonDecode(json));

        Assert.Contains($"\"{run}\"", error.Message, StringComparison.Ordinal);
        // The raise does not leave the earlier success behind.
        Assert.Equal(index, XJson.getLastErrorIndex());
    }

    [Fact]
    public void The_snippet_shows_five_characters_before_and_fifteen_after_the_failure()
    {
        // Fails on the "}" at index 30 of a 100-character text.
        var json = "{\"a\":[" + string.Concat(Enumerable.Repeat("1,", 12)) + "}";
        // The padding carries the text well past index 45, so neither end of the snippet is
        // clipped.
        json += new string('x', 100 - json.Length);
        Assert.Equal(100, json.Length);

        Assert.Null(XJson.jsonDecode(json));

        Assert.Equal(30, XJson.getLastErrorIndex());
        // Indexes 25 to 45: five before, the failing character itself and fifteen after, 21 in
        // all.
        Assert.Equal(json.Substring(25, 21), XJson.getLastErrorSnippet());
    }

    /// <summary>
    /// {"a":1 fails at 6, its length, so the snippet starts at 1 and loses the opening brace.
    /// {"a":} fails at 5 and still reaches back to 0.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":}", "{\"a\":}")]
    [InlineData("{\"a\":1", "\"a\":1")]
    [InlineData("", "")]
    public void The_snippet_is_clipped_to_the_text(string json, string snippet)
    {
        XJson.jsonDecode(json);

        Assert.Equal(snippet, XJson.getLastErrorSnippet());
    }

    [Fact]
    public void A_missing_text_leaves_the_last_index_and_the_snippet_does_not_fail()
    {
        XJson.jsonDecode("{\"key\":\"value\", \"other\": ]}");
        var index = XJson.getLastErrorIndex();
        Assert.Equal(25, index);

        // A null text keeps the old index 25 but leaves no text to cut from, so the snippet must
        // come out empty instead of failing on the range.
        Assert.Null(XJson.jsonDecode(null));

        Assert.Equal(index, XJson.getLastErrorIndex());
        Assert.Equal("", XJson.getLastErrorSnippet());
    }

    [Fact]
    public void Nesting_is_limited_instead_of_overflowing_the_stack()
    {
        // The outer object uses one level, which leaves MAX_DEPTH - 1 for the arrays.
        var atLimit = "{\"a\":" + new string('[', XJson.MAX_DEPTH - 1) + new string(']', XJson.MAX_DEPTH - 1) + "}";
        var table = XJson.jsonDecode(atLimit);
        Assert.NotNull(table);

        // Without a limit, recursion this deep could overflow the stack, which .NET cannot catch
        // and which would end the whole test run.
        var tooDeep = "{\"a\":" + new string('[', 200_000);
        Assert.Null(XJson.jsonDecode(tooDeep));
        Assert.False(XJson.lastDecodeSuccessful());
        // The first bracket is at 5 and MAX_DEPTH - 1 of them are accepted, so the next one is
        // refused. With a limit of 4, those at 5, 6 and 7 pass and 8 is reported.
        Assert.Equal(5 + XJson.MAX_DEPTH - 1, XJson.getLastErrorIndex());

        Assert.Null(XJson.jsonDecode(new string('{', 200_000)));
    }

    [Fact]
    public void The_shorthand_decodes_like_the_codec()
    {
        var table = "{\"a\":[true]}".hashtableFromJsonHash();

        Assert.Equal("{a=[true]}", JsonCanon.Of(table));
    }
}
