/*
 * Finds the content folder by climbing from the test's output folder to the one holding
 * Verbora.slnx, then parses JSON files from it.
 */
using System.Text.Json;

namespace Verbora.Server.Tests.Content;

/// <summary>Finds the repository's content/ folder from the test's output folder and reads its JSON files.</summary>
internal static class SeedContent
{
    /// <summary>
    /// Must stay above Lessons: static initializers run in textual order, and Lessons calls Read,
    /// which needs Folder.
    /// </summary>
    public static string Folder { get; } = FindFolder();

    public static JsonElement Read(string relativePath)
    {
        using var stream = File.OpenRead(Path.Combine(Folder, relativePath));
        using var document = JsonDocument.Parse(stream);
        // The clone stays usable after the document is disposed on return.
        return document.RootElement.Clone();
    }

    /// <summary>The lessons of content/course.json.</summary>
    public static IReadOnlyList<JsonElement> Lessons { get; } =
        Read("course.json").GetProperty("lessons").EnumerateArray().ToList();

    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Verbora.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("No Verbora.slnx above " + AppContext.BaseDirectory);
    }
}
