/*
 * Loads the practice set and turns the reply into Question objects. QA's Start schedules
 * FetchQuestions, which posts the learner's credentials through BroadCaster and leaves the reply
 * to OnQuestions. A set with questions fills the shared list, refreshes the progress and begins
 * asking through PrepareQuestions; missing credentials, a code other than 200 or an empty set lead
 * to the menu scene instead.
 */
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Practice;

public sealed partial class QA
{
    /// <summary>Asks the backend for the set; transport failures try again every second.</summary>
    public void FetchQuestions()
    {
        if (Credentials("the practice cannot start") is not { } credentials)
        {
            SceneManager.LoadScene(SceneNames.Menu);
            return;
        }
        if (BroadCaster.instance is not { } broadcaster) return;
        var request = new RequestQuestions { uid = credentials.uid, token = credentials.token };
        // A retry runs the whole method again, so the credentials are looked up each time, and
        // losing them ends the retries in the menu.
        StartCoroutine(broadcaster.PostReturn(fetch_questions_url, request, OnQuestions, _ => Invoke(nameof(FetchQuestions), 1f)));
    }

    private void OnQuestions(JSONNode reply)
    {
        if (!reply["code"].IsNumberEqual(200))
        {
            if (reply["code"].IsNumberEqual(NothingToPractiseCode)) Pops.instance?.Pop(NothingToPractiseNotice, Pops.PopType.Normal);
            SceneManager.LoadScene(SceneNames.Menu);
            return;
        }

        Debug.Log(reply["questions"].ToString());
        foreach (var item in reply["questions"].Children) questions.Add(Parse(item));
        questionsLoaded = true;
        if (questions.Count == 0)
        {
            // An empty set would end at once and be submitted as a flawless practice of nothing.
            Debug.LogWarning("The practice set is empty; back to the menu.");
            Pops.instance?.Pop(NothingToPractiseNotice, Pops.PopType.Normal);
            SceneManager.LoadScene(SceneNames.Menu);
            return;
        }
        Progression.instance?.UpdateProgress();
        PrepareQuestions();
    }

    /// <summary>One question object of the reply, read as the practice expects it.</summary>
    public static Question Parse(JSONNode item)
    {
        var q = new Question { qid = item["qid"].Value, cid = item["cid"].Value };
        var clue = item["clue"].Value;
        // A non-empty clue takes precedence over the question field as the displayed text.
        q.question = clue.Length > 0 ? clue : item["question"].Value;
        var type = item["type"].Value;
        // A blank type keeps the default, make_sentence. An unknown one is stored as it is, but is
        // read by the last branch below and also shown as make-sentence.
        if (!string.IsNullOrWhiteSpace(type)) q.type = type;

        if (q.type == Question.MatchWords)
        {
            q.leftWords = Texts(item["leftWords"]);
            q.rightWords = Texts(item["rightWords"]);
        }
        else if (q.type == Question.ChooseSentence)
        {
            q.sentences = Texts(item["sentences"]);
            // A missing or unreadable index becomes 0, which makes the first sentence the right
            // one.
            q.correctIndex = int.TryParse(item["correctIndex"].Value, System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var index) ? index : 0;
        }
        else
        {
            if (item["answers"].Exists && !item["answers"].IsNull) q.answer.answers = Texts(item["answers"]);
            var options = item["options"];
            // The options arrive as one string split at spaces; doubled spaces yield no empty
            // words.
            if (options.IsString && options.Value.Length > 0)
                q.answer.options = options.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        }
        return q;
    }

    /// <summary>
    /// Anything but an array gives an empty list, so the lists are never null.
    /// </summary>
    private static List<string> Texts(JSONNode array) => array.IsArray ? ReadStringArray(array.Children.Select(c => c.Value)) : new();
}
