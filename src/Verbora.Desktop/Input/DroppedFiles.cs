/*
 * Copies raylib's native list of dropped paths into managed strings, then unloads it, which also
 * clears the drop.
 */
using Raylib_cs;

namespace Verbora.Desktop.Input;

/// <summary>Files dropped on the window since the last frame, as full paths.</summary>
internal static class DroppedFiles
{
    public static unsafe string[] Take()
    {
        if (!Raylib.IsFileDropped()) return [];
        var list = Raylib.LoadDroppedFiles();
        try
        {
            // Decoded here because unloading frees the memory these pointers refer to.
            var paths = new string[list.Count];
            for (var i = 0; i < list.Count; i++)
                paths[i] = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) ?? "";
            // Null pointers became empty strings above and go here.
            return paths.Where(p => p.Length > 0).ToArray();
        }
        finally { Raylib.UnloadDroppedFiles(list); }
    }
}
