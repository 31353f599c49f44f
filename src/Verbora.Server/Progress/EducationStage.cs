namespace Verbora.Server.Progress;

/// <summary>The education stages that order the offer; replies name them exactly as written here.</summary>
internal enum EducationStage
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
