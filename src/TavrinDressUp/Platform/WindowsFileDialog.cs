using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace TavrinDressUp.Platform;

/// <summary>
/// The Windows dialog for opening a file (comdlg32's GetOpenFileNameW), showing only files of
/// one extension. It runs on a thread of its own in a single-threaded apartment, as the dialog's
/// shell parts need, so the game's window goes on drawing while it is open.
/// </summary>
[SupportedOSPlatform("windows")]
public static partial class WindowsFileDialog
{
    // Long paths: the dialog fills the buffer with the full name chosen.
    private const int NAME_LIMIT = 32768;

    private const uint OFN_HIDEREADONLY = 0x00000004;
    private const uint OFN_NOCHANGEDIR = 0x00000008;
    private const uint OFN_PATHMUSTEXIST = 0x00000800;
    private const uint OFN_FILEMUSTEXIST = 0x00001000;
    private const uint OFN_EXPLORER = 0x00080000;

    /// <summary>The dialog's filter: its shown name and its pattern, each ended by a zero, and the list ended by another.</summary>
    public static string Filter(string filterName, string extension) => $"{filterName} (*{extension})\0*{extension}\0\0";

    /// <summary>Shows the dialog; answers the chosen file, or none when the player cancelled. A dialog that failed throws.</summary>
    public static Task<string?> ChooseAsync(string title, string folder, string extension, string filterName)
    {
        var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                answer.SetResult(Choose(title, folder, extension, filterName));
            }
            catch (Exception e)
            {
                answer.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "File dialog",
        };
        thread.SetApartmentState(ApartmentState.STA);
        thread.Start();
        return answer.Task;
    }

    private static unsafe string? Choose(string title, string folder, string extension, string filterName)
    {
        char[] name = new char[NAME_LIMIT];
        fixed (char* filter = Filter(filterName, extension))
        fixed (char* initialFolder = folder)
        fixed (char* caption = title)
        fixed (char* file = name)
        {
            var dialog = new OpenFileName
            {
                structSize = (uint)sizeof(OpenFileName),
                filter = filter,
                filterIndex = 1,
                file = file,
                maxFile = NAME_LIMIT,
                initialDir = initialFolder,
                title = caption,
                flags = OFN_EXPLORER | OFN_FILEMUSTEXIST | OFN_PATHMUSTEXIST | OFN_HIDEREADONLY | OFN_NOCHANGEDIR,
            };
            if (GetOpenFileName(ref dialog))
            {
                return new string(file);
            }
        }
        // Cancel leaves no error behind; anything else is a dialog that could not do its work.
        uint error = CommDlgExtendedError();
        return error == 0 ? null : throw new InvalidOperationException($"The file dialog failed with error 0x{error:X4}.");
    }

    // OPENFILENAMEW, field by field in the order and sizes Windows lays it out.
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct OpenFileName
    {
        public uint structSize;
        public nint owner;
        public nint instance;
        public char* filter;
        public char* customFilter;
        public uint maxCustomFilter;
        public uint filterIndex;
        public char* file;
        public uint maxFile;
        public char* fileTitle;
        public uint maxFileTitle;
        public char* initialDir;
        public char* title;
        public uint flags;
        public ushort fileOffset;
        public ushort fileExtension;
        public char* defaultExtension;
        public nint customData;
        public nint hook;
        public char* templateName;
        public nint reserved;
        public uint reservedNumber;
        public uint flagsEx;
    }

    [LibraryImport("comdlg32.dll", EntryPoint = "GetOpenFileNameW")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetOpenFileName(ref OpenFileName dialog);

    [LibraryImport("comdlg32.dll")]
    private static partial uint CommDlgExtendedError();
}
