using Verbora.MediaTool;

// Prepares the seed media for encoding: draws slides and writes narrations into job folders
// (see MediaJob), and draws the story icons straight into content/.
//   lessons <content folder> <work folder> [cid ...]   one job per lesson of course.json (or the named ones)
//   feed <content folder> <work folder>                 motivation voices and videos, stories and their icons

if (args.Length < 3 || args[0] is not ("lessons" or "feed"))
{
    Console.Error.WriteLine("usage: Verbora.MediaTool lessons|feed <content folder> <work folder> [cid ...]");
    return 2;
}

string content = Path.GetFullPath(args[1]);
string work = Path.GetFullPath(args[2]);
Directory.CreateDirectory(work);
try
{
    using var painter = new TextPainter();
    if (args[0] == "lessons")
    {
        var wanted = args.Skip(3).ToHashSet();
        var course = SeedFiles.Read<CourseFile>(Path.Combine(content, "course.json"));
        foreach (var lesson in course.Lessons.Where(l => wanted.Count == 0 || wanted.Contains(l.Cid)))
            LessonSlides.Write(lesson, painter, work);
    }
    else
    {
        FeedMedia.Write(content, painter, work);
    }
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine("media tool: " + e.Message);
    return 1;
}
