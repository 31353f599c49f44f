namespace Verbora.Desktop.Text;

/// <summary>Helpers for building strings that mix Persian with numbers and Latin.</summary>
public static class BidiText
{
    /// <summary>
    /// Wraps left-to-right content (a phone number with spaces, a code, an e-mail) in LRI…PDI so it reads as one
    /// left-to-right unit inside Persian text. Without it "+98 912 123 4567" or "0912-123-4567" inside a Persian
    /// sentence shows its groups in reverse order: digits after Persian letters count as Arabic numbers, and the
    /// spaces or dashes between them take the paragraph's direction. Plain "09121234567" needs no help.
    /// </summary>
    public static string Isolate(string leftToRight) => "\u2066" + leftToRight + "\u2069";
}
