namespace Verbora.Engine;

/// <summary>The system clipboard as text; the host plugs in the real one, tests keep the in-memory default.</summary>
public static class Clipboard
{
    private static string _memory = "";

    public static Func<string> Read { get; set; } = () => _memory;
    public static Action<string> Write { get; set; } = s => _memory = s;

    public static string text
    {
        get { try { return Read() ?? ""; } catch (Exception e) { Debug.LogWarning($"Clipboard read failed: {e.Message}"); return ""; } }
        set { try { Write(value ?? ""); } catch (Exception e) { Debug.LogWarning($"Clipboard write failed: {e.Message}"); } }
    }
}
