using System.Security;

namespace Verbora.MediaTool;

/// <summary>
/// One medium to encode, as a folder the encoding scripts read: "kind" (video or voice), "target" (the
/// file's path under content/), and per slide NN.png with NN.ssml, the narration spoken while it shows
/// (a voice job has only 00.ssml).
/// </summary>
internal sealed class MediaJob
{
    private readonly string _folder;
    private int _next;

    public MediaJob(string workFolder, string name, string kind, string target)
    {
        if (target.Contains("..") || Path.IsPathRooted(target))
            throw new InvalidDataException($"Medium '{name}' targets {target}, outside content/.");
        _folder = Path.Combine(workFolder, name);
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "kind"), kind + "\n");
        File.WriteAllText(Path.Combine(_folder, "target"), target + "\n");
    }

    /// <summary>The next slide's PNG path; its narration is written beside it.</summary>
    public string AddSlide(string narration)
    {
        string stem = Path.Combine(_folder, _next.ToString("D2"));
        _next++;
        File.WriteAllText(stem + ".ssml", Ssml(narration));
        return stem + ".png";
    }

    public void AddVoice(string narration) => File.WriteAllText(Path.Combine(_folder, "00.ssml"), Ssml(narration));

    /// <summary>"|" in a narration is a short pause; everything else is spoken as written.</summary>
    private static string Ssml(string narration)
    {
        var parts = narration.Split('|').Select(p => SecurityElement.Escape(p.Trim()));
        return "<speak>" + string.Join("<break time=\"600ms\"/>", parts) + "</speak>\n";
    }
}
