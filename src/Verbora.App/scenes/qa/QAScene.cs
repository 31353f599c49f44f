using Verbora.App.Practice;
using Verbora.App.UI;
using Verbora.Engine;

namespace Verbora.App.Scenes.QA;

/// <summary>
/// The "QA" scene (the practice): the quiz engine and its question, the three kinds' answer areas, the result
/// panel, the report form, the end of practice and the day streak after it.
/// </summary>
public static class QAScene
{
    public static void Build()
    {
        var canvas = SceneCanvas.Build();
        var engine = canvas.AddComponent<Practice.QA>(qa =>
        {
            qa.fetch_questions_url = AppConfig.PracticeQuestionsPath;
            qa.audioSource = canvas.AddComponent<AudioSource>();
            qa.correct = AppSounds.Get(AppSounds.AnswerRight);
            qa.incorrect = AppSounds.Get(AppSounds.AnswerWrong);
            qa.winSet = AppSounds.Get(AppSounds.StageUp);
            qa.loseSet = AppSounds.Get(AppSounds.LevelDown);
        });
        canvas.AddComponent<QAKeyboard>();

        var report = ReportScreen.Build(canvas.transform, engine);
        QuestionScreen.Build(canvas.transform, engine, report);
        MatchWordsScreen.Build(canvas.transform, engine);
        ChooseSentenceScreen.Build(canvas.transform, engine);
        MakeSentenceScreen.Build(canvas.transform, engine);
        ResultsScreen.Build(canvas.transform, engine, report);
        report.transform.SetAsLastSibling();

        var course = canvas.AddComponent<Practice.Course>(c =>
        {
            c.getCourseDetails = AppConfig.CourseDetailsPath;
            c.submit_practice_results = AppConfig.PracticeSubmitPath;
        });
        EndScreen.Build(canvas.transform, course);
        StreakScreen.Build(canvas.transform, course);
    }
}
