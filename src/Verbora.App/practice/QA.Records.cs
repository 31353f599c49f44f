namespace Verbora.App.Practice;

public sealed partial class QA
{
    /// <summary>One question of the set, filled from the reply.</summary>
    public sealed class Question
    {
        public const string MatchWords = "match_words";
        public const string ChooseSentence = "choose_sentence";
        public const string MakeSentence = "make_sentence";

        public bool answered;
        public string? qid;
        public string? cid;
        public string? question;
        public string type = MakeSentence;
        public List<string> leftWords = new();
        public List<string> rightWords = new();
        public List<string> sentences = new();
        public int correctIndex;
        public Answers answer = new();
        public int video_time_link;
    }

    /// <summary>Make-sentence data: every accepted sentence and the words offered as boxes.</summary>
    public sealed class Answers
    {
        public List<string> answers = new();
        public List<string> options = new();
    }

    /// <summary>One recorded answer; the field order is the order of the submitted log's members.</summary>
    public sealed class Logs
    {
        public bool answered;
        public string? qid;
        public string? cid;
        public string? answer;
    }

    /// <summary>The question set request.</summary>
    public sealed class RequestQuestions
    {
        public string? uid;
        public string? token;
    }

    public enum Effect
    {
        correct = 0,
        incorrect = 1,
        winSet = 2,
        loseSet = 3,
    }
}
