/*
 * Defines how tolerant the JSON reader is. Reading never fails once a text has parsed: absent
 * members, wrong types and bad indexes give neutral values, while Exists, IsNull and IsNumber let
 * a caller tell the cases apart. Malformed text is refused by Parse itself. Most tests parse a
 * small body, pick one node and check its conversions.
 */
using System.Text.Json;
using Verbora.Engine.Json;

namespace Verbora.Engine.Tests.Json;

public class JSONNodeTests
{
    /// <summary>
    /// Walks a dotted path one segment at a time, using integer segments as positions and others as
    /// keys. "list.2" therefore asks for the third element of a two-element array and ends on an
    /// absent node.
    /// </summary>
    private static JSONNode At(JSONNode node, string path) =>
        path.Split('.').Aggregate(node, (n, part) => int.TryParse(part, out var i) ? n[i] : n[part]);

    [Theory]
    [InlineData("{\"code\":200}", "respond")]
    [InlineData("{\"a\":{\"b\":1}}", "a.c.d")]
    [InlineData("{\"a\":{\"b\":1}}", "a.b.c")]
    [InlineData("{\"list\":[1,2]}", "list.2")]
    [InlineData("[{\"code\":200}]", "code")]
    [InlineData("\"code\"", "code")]
    [InlineData("200", "code")]
    [InlineData("null", "code")]
    [InlineData("", "code")]
    [InlineData("  \n", "code")]
    public void Absent_members_read_as_empty_text_zero_and_false(string body, string path)
    {
        // Blank bodies parse without throwing, and lookups continue through absent nodes and
        // scalars, so "a.c.d" works although "c" is missing.
        var node = At(JSON.Parse(body), path);

        Assert.False(node.Exists);
        Assert.False(node.IsNull);
        Assert.Equal("", node.Value);
        Assert.Equal("", node.ToString());
        Assert.Equal(0, node.AsInt);
        Assert.Equal(0L, node.AsLong);
        Assert.Equal(0f, node.AsFloat);
        Assert.False(node.AsBool);
        // AsInt gives 0 here, yet an absent node does not equal the number 0, so a missing code
        // cannot pass for a real one.
        Assert.False(node.IsNumberEqual(0));
        Assert.Equal(0, node.Count);
        Assert.Empty(node.Keys);
        Assert.Empty(node.Children);
    }

    [Theory]
    [InlineData("{\"code\":200}", true)]
    [InlineData("{\"code\":200.0}", true)]
    [InlineData("{\"code\":\"200\"}", false)]
    [InlineData("{\"code\":201}", false)]
    [InlineData("{\"code\":null}", false)]
    [InlineData("{\"Code\":200}", false)]
    public void Only_the_json_number_200_is_a_success_code(string body, bool success)
    {
        // Compares by value, so 200.0 matches, but the type must be number and the key's case must
        // match.
        Assert.Equal(success, JSON.Parse(body)["code"].IsNumberEqual(200));
    }

    [Theory]
    [InlineData("\"12\"", 12, false)]
    [InlineData("\" 12 \"", 12, false)]
    [InlineData("\"12.7\"", 12, false)]
    [InlineData("\"abc\"", 0, false)]
    [InlineData("12", 12, true)]
    [InlineData("-12.7", -12, true)]
    [InlineData("3e2", 300, true)]
    [InlineData("true", 1, false)]
    [InlineData("[12]", 0, false)]
    public void Integers_are_read_leniently_while_IsNumber_tells_the_json_type(string value, int asInt, bool isNumber)
    {
        // Doubled braces are literal ones in an interpolated string, so the value -12.7 gives
        // {"index":-12.7}. Fractions are cut toward zero, which makes that -12.
        var node = JSON.Parse($"{{\"index\":{value}}}")["index"];
        Assert.Equal(asInt, node.AsInt);
        Assert.Equal(isNumber, node.IsNumber);
    }

    [Theory]
    [InlineData("\"متن\"", "متن")]
    [InlineData("\"a\\\"b\\u0633\"", "a\"bس")]
    [InlineData("17", "17")]
    [InlineData("1.50", "1.50")]
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    [InlineData("null", "")]
    [InlineData("{\"x\":1}", "")]
    [InlineData("[1]", "")]
    public void Value_is_a_strings_text_or_a_scalars_json_text(string value, string expected)
    {
        // Numbers keep their source text, so 1.50 does not become 1.5. Null, objects and arrays
        // give empty text, just as an absent member does.
        Assert.Equal(expected, JSON.Parse($"{{\"v\":{value}}}")["v"].Value);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"true\"", true)]
    [InlineData("\"False\"", false)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("\"yes\"", false)]
    [InlineData("null", false)]
    public void Booleans_read_leniently(string value, bool expected)
    {
        // Strings count as true only when they spell the word; "yes" reads as false, as null does.
        Assert.Equal(expected, JSON.Parse($"{{\"liked\":{value}}}")["liked"].AsBool);
    }

    [Theory]
    [InlineData("{ \"mid\" : 17 }", "17")]
    [InlineData("{\"mid\":\"a1\"}", "\"a1\"")]
    [InlineData("{\"mid\":\"say \\\"hi\\\"\"}", "\"say \\\"hi\\\"\"")]
    [InlineData("{\"mid\":\"صدا\"}", "\"صدا\"")]
    [InlineData("{\"mid\": [1, {\"a\" : \"ب\"} ] }", "[1,{\"a\":\"ب\"}]")]
    public void ToString_gives_the_compact_json_text_of_the_node(string body, string expected)
    {
        // Unlike Value, this keeps the quotes and escapes of a string. Whitespace between tokens
        // is dropped and non-ASCII letters stay unescaped.
        Assert.Equal(expected, JSON.Parse(body)["mid"].ToString());
    }

    [Fact]
    public void Objects_and_arrays_expose_counts_keys_children_and_positions()
    {
        var root = JSON.Parse("{\"questions\":[{\"qid\":1},{\"qid\":2},{\"qid\":3}],\"course\":{\"cid\":\"c7\",\"index\":4}}");
        var questions = root["questions"];
        var course = root["course"];

        Assert.True(questions.IsArray);
        Assert.Equal(3, questions.Count);
        Assert.Equal([1, 2, 3], questions.Children.Select(q => q["qid"].AsInt));
        Assert.Equal(3, questions[2]["qid"].AsInt);
        // A negative index gives an absent node rather than an exception.
        Assert.False(questions[-1].Exists);

        Assert.True(course.IsObject);
        Assert.Equal(["cid", "index"], course.Keys);
        Assert.Equal(2, course.Count);
        // Objects can also be read by position, in the order their members appear in the text.
        Assert.Equal("c7", course[0].Value);
        Assert.True(course.HasKey("index"));
        Assert.False(course.HasKey("stage"));
    }

    [Theory]
    [InlineData("{\"code\":")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"a\":1,}")]
    public void Text_that_is_not_json_throws_a_json_exception(string body)
    {
        var e = Assert.Throws<JSONParseException>(() => JSON.Parse(body));
        // The exception derives from JsonException, so callers that catch the library's type also
        // catch this one.
        Assert.IsAssignableFrom<JsonException>(e);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_ignored()
    {
        // The mark is not JSON whitespace, so it has to be skipped before parsing or the body
        // would be refused.
        Assert.True(JSON.Parse("\uFEFF{\"code\":200}")["code"].IsNumberEqual(200));
    }
}
