/*
 * Checks the text and bytes that JsonWriter produces for objects with public fields. The nested
 * types form the sample data: Submission extends Credentials and mixes numbers, enums, lists,
 * arrays and nested objects, so one exact string comparison covers order, number format and null
 * handling together. Further tests look at untouched default objects and at strings that need
 * escaping or hold Persian text, which are parsed back with JSON.Parse to show that nothing is
 * lost.
 */
using System.Globalization;
using System.Text;
using Verbora.Engine.Json;

namespace Verbora.Engine.Tests.Json;

public class JsonWriterTests
{
    /// <summary>
    /// Has no attribute, so its values are written as numbers: Kind.Video comes out as 1. Stage
    /// carries the attribute on the type and comes out as a name, and kindByName gets the same
    /// effect from the attribute on a single field.
    /// </summary>
    public enum Kind { Voice = 0, Video = 1 }

    [JsonEnumAsName]
    public enum Stage { Free = 0, Primary = 1 }

    public class Credentials
    {
        public string? uid;
        public string? token;
    }

    public class Answer
    {
        public bool answered;
        public int qid;
        public string? answer;
    }

    public class Submission : Credentials
    {
        public string? zeta;
        public int score;
        public long bytes;
        public float ratio;
        public double seconds;
        public bool passed;
        public Kind kind;
        public Stage stage;
        [JsonEnumAsName] public Kind kindByName;
        public List<Answer>? log;
        public int[]? ids;
        public Answer? last;
        public List<string?>? names;
        /// <summary>
        /// This static field, the property, the NonSerialized field and the private field must all
        /// stay out of the JSON. The exact comparison in the first test fails if one of them
        /// appears.
        /// </summary>
        public static int ignoredStatic = 5;
        public string IgnoredProperty { get; set; } = "x";
        [NonSerialized] public int ignoredField = 9;
        private int _hidden = 3;
        public int Hidden => _hidden;
    }

    [Fact]
    public void Fields_are_written_in_declaration_order_base_first_with_their_json_types()
    {
        var previous = CultureInfo.CurrentCulture;
        // German number format uses a decimal comma, so a writer that followed the current culture
        // would give 0,25 and break the JSON.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var record = new Submission
            {
                uid = "u1", token = null, zeta = "z", score = 7, bytes = 5_000_000_000, ratio = 0.25f, seconds = 1.5,
                passed = true, kind = Kind.Video, stage = Stage.Primary, kindByName = Kind.Voice,
                log = [new Answer { answered = true, qid = 3, answer = null }],
                ids = [1, 2], last = null, names = ["a", null],
            };

            // Null takes the empty form of its declared type: token becomes an empty string, last
            // becomes {}, and the null entry in names becomes an empty string, not a gap.
            Assert.Equal(
                "{\"uid\":\"u1\",\"token\":\"\",\"zeta\":\"z\",\"score\":7,\"bytes\":5000000000,\"ratio\":0.25,\"seconds\":1.5," +
                "\"passed\":true,\"kind\":1,\"stage\":\"Primary\",\"kindByName\":\"Voice\"," +
                "\"log\":[{\"answered\":true,\"qid\":3,\"answer\":\"\"}],\"ids\":[1,2],\"last\":{},\"names\":[\"a\",\"\"]}",
                JsonWriter.ToJson(record));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Null_lists_are_empty_arrays()
    {
        Assert.Equal("{\"answered\":false,\"qid\":0,\"answer\":\"\"}", JsonWriter.ToJson(new Answer()));
        Assert.Contains("\"log\":[],\"ids\":[]", JsonWriter.ToJson(new Submission()));
    }

    [Theory]
    [InlineData("مریم رضایی", true)]
    [InlineData("می‌خواهم ۱۲", true)]
    [InlineData("<script>&'", true)]
    [InlineData("quote \" backslash \\ newline \n tab \t", false)]
    public void Text_round_trips_and_persian_is_written_unescaped(string text, bool verbatim)
    {
        var record = new Credentials { uid = text, token = "t" };
        var json = JsonWriter.ToJson(record);
        var bytes = JsonWriter.ToUtf8Bytes(record);

        Assert.Equal(Encoding.UTF8.GetBytes(json), bytes);
        // 0xEF is the first byte of a UTF-8 byte order mark, which must not precede the JSON.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(text, JSON.Parse(json)["uid"].Value);
        // The case with quotes, backslash and control characters has to be escaped, so only its
        // round trip is checked.
        if (verbatim) Assert.Contains($"\"{text}\"", json);
    }
}
