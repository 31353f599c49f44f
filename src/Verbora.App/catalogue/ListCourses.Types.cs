using Verbora.Engine.Json;

namespace Verbora.App.Catalogue;

/// <summary>The catalogue's records: stages, kinds of course, one course of the list reply and the list request.</summary>
public sealed partial class ListCourses
{
    /// <summary>The eight education stages that order the whole offer; replies name them exactly so.</summary>
    public enum Stages
    {
        Free = 0,
        Elementary = 1,
        Diploma = 2,
        PostgraduateDiploma = 3,
        Bachelor = 4,
        Master = 5,
        PhD = 6,
        Postdoctoral = 7,
    }

    /// <summary>The kind of a course, named as the backend names it.</summary>
    public enum Type
    {
        summery = 0,
        full = 1,
        special = 2,
    }

    /// <summary>The two lists the catalogue can show.</summary>
    public enum TabType
    {
        full = 0,
        summery = 1,
    }

    /// <summary>One course of the list reply.</summary>
    public sealed class Course
    {
        public string cid = "";
        public Stages grade;
        public bool locked;
        public int index;
        public Type type;
        public string hash = "";
        public long contentSize;
        public long contentDuration;

        /// <summary>
        /// Reads one element of "courses"; null (with the reason) when its "type" or "grade" is not one of the
        /// names, or its "cid" could not safely name a file and a setting on this device.
        /// </summary>
        public static Course? From(JSONNode node, out string? problem)
        {
            problem = null;
            var cid = node["cid"].Value;
            if (!CourseIds.IsSafe(cid))
            {
                problem = $"course id '{cid}' is not letters, digits, '-' and '_' only, or is a reserved setting name";
                return null;
            }
            if (!TryParseName(node["type"].Value, out Type type))
            {
                problem = $"course {cid} has the unknown type '{node["type"].Value}'";
                return null;
            }
            if (!TryParseStage(node["grade"].Value, out var grade))
            {
                problem = $"course {cid} has the unknown grade '{node["grade"].Value}'";
                return null;
            }
            return new Course
            {
                cid = cid,
                grade = grade,
                locked = node["locked"].AsBool,
                index = node["course-index"].AsInt,
                type = type,
                hash = node["hash"].Value,
                contentSize = node["size"].AsLong,
                contentDuration = node["duration"].AsLong,
            };
        }
    }

    /// <summary>The list request: the credentials and the tab's name.</summary>
    public sealed class GetCourses
    {
        public string? uid;
        public string? token;
        public string? type;
    }

    /// <summary>The stage's Persian name as learners read it; Free and unknown values have none.</summary>
    public static string ConvertStageToRegularPersianWords(Stages stage) => stage switch
    {
        Stages.Elementary => "ابتدایی",
        Stages.Diploma => "دیپلم",
        Stages.PostgraduateDiploma => "فوق دیپلم",
        Stages.Bachelor => "لیسانس",
        Stages.Master => "فوق لیسانس",
        Stages.PhD => "دکترا",
        Stages.Postdoctoral => "فوق دکترا",
        _ => "",
    };

    /// <summary>Reads a stage by its exact member name; false for anything else (numbers included).</summary>
    public static bool TryParseStage(string? name, out Stages stage) => TryParseName(name, out stage);

    /// <summary>An enumeration member by its exact name, case counting; numbers are not names.</summary>
    private static bool TryParseName<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value);
    }
}
