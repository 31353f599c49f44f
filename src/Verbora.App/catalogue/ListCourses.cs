using Verbora.Engine;

namespace Verbora.App.Catalogue;

/// <summary>
/// The catalogue panel of the home scene. For now it holds only what the home screen needs: the stage names
/// and the course to bring into view after the next list build.
/// </summary>
public sealed class ListCourses : Component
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

    public static ListCourses? instance;

    /// <summary>Course id to bring into view after the next list build; empty for none.</summary>
    public string targetCID = "";

    protected override void Awake() => instance = this;

    protected override void OnDisable() => targetCID = "";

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
    public static bool TryParseStage(string? name, out Stages stage)
    {
        stage = Stages.Free;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: false, out stage) && Enum.IsDefined(stage);
    }
}
