using System.Collections;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.Text;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// Taking the dressed cat out of the game: sharing a picture, saving a picture or a two-second
/// GIF to the gallery folder, and asking for (and explaining) the right to write there. Every
/// picture is the design canvas's portrait frame at the middle of the stage, whatever the
/// window's size or shape, with the cat standing where the full screen shows it.
/// </summary>
public sealed partial class MainCanvas
{
    public const string SHARE_FOLDER = "Share";
    public const string SHARE_FILE_NAME = "purrsel_share_img.png";

    /// <summary>The two kinds of gallery save the permission routine goes back to.</summary>
    public const int GALLERY_PICTURE = 0;
    public const int GALLERY_GIF = 1;

    /// <summary>Seconds of sway in a GIF; the progress overlay fills in the same time.</summary>
    public const float GIF_SECONDS = 2f;

    /// <summary>The still picture, shared or saved: the design canvas's size.</summary>
    public static readonly Point pictureSize = new(1080, 1920);

    public GameObject? goFlashOverlay;
    public FlashOverlay? flashOverlay;

    /// <summary>The GIF recorder on the stage camera.</summary>
    public GifRecorder? capture;

    public bool progressTakeScreenshot;
    public bool progressTakeGIF;

    /// <summary>The local time a save is named after; tests hold it still.</summary>
    public Func<DateTime> localNow = () => DateTime.Now;

    // A picture save waits for the end of the flash; a second tap during it still saves one.
    private bool isGalleryPicturePending;
    private OverlayViewController? gifOverlay;

    private AppFolders Folders => Runtime.Services.Require<AppFolders>();

    private Gallery Gallery => new(Folders.GalleryFolder);

    private FlashOverlay Flash => flashOverlay ??= this.Required<FlashOverlay>(goFlashOverlay, nameof(goFlashOverlay));

    // ---- share ----

    /// <summary>Closes the panel at once, lets the cat glide down, flashes and shares the picture; taps while it runs are ignored.</summary>
    public void TakeScreenshot()
    {
        if (progressTakeScreenshot)
        {
            return;
        }
        progressTakeScreenshot = true;
        FullScreenBottom();
    }

    // From the end of the panel's movements: a share under way flashes now.
    private void StartShareFlashIfUnderWay()
    {
        if (progressTakeScreenshot)
        {
            StartFlash();
        }
    }

    /// <summary>Renders the stage into the share file (replacing the last) and hands it to the system.</summary>
    public void ProcessTakeScreenshot()
    {
        try
        {
            string folder = Path.Combine(Folders.DataFolder, SHARE_FOLDER);
            string path = Path.Combine(folder, SHARE_FILE_NAME);
            using (StillPicture picture = StillRender())
            {
                Directory.CreateDirectory(folder);
                AtomicFile.WriteAllBytes(path, picture.EncodePng().Span);
            }
            StartRoutine(Share(folder, path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The picture to share could not be written: {e.Message}");
            ShowAlertViewWithMessage(Texts.Get("Texts.PermissionDenied"));
        }
        finally
        {
            progressTakeScreenshot = false;
        }
    }

    private IEnumerator Share(string folder, string path)
    {
        Task<bool> opened = FileOpener.Open(path);
        yield return Wait.For(opened);
        if (!opened.IsCompletedSuccessfully || !opened.Result)
        {
            ShowWhere("Texts.ShareFileLocation", folder, SHARE_FILE_NAME, OpenFolderButtons(folder));
        }
    }

    // ---- save a picture ----

    /// <summary>Checks the gallery, stills the cat, flashes and saves the picture; the panel stays where it is.</summary>
    public void TakeScreenshotWithGallery()
    {
        if (Gallery.RequestPermission() != Gallery.PERMISSION_GRANTED)
        {
            RequestGalleryPermission(GALLERY_PICTURE);
            return;
        }
        SetCatPartsAmin(false);
        isGalleryPicturePending = true;
        StartFlash();
    }

    private IEnumerator SaveGalleryPicture()
    {
        yield return Wait.EndOfFrame;
        Action say;
        try
        {
            using StillPicture picture = StillRender();
            say = SaveToGallery(g => g.SavePicture(picture, localNow()));
        }
        finally
        {
            // The cat sways again even when the render failed.
            SetCatPartsAmin(true);
        }
        say();
    }

    // ---- copy the picture ----

    public const string PICTURE_COPIED_KEY = "Texts.PictureCopied";
    public const string NO_PICTURE_CLIPBOARD_KEY = "Texts.NoPictureClipboard";

    private bool isCopyUnderWay;

    /// <summary>Puts the still picture on the desktop's clipboard; says so, or says why it could not.</summary>
    public void CopyPicture()
    {
        if (isCopyUnderWay)
        {
            return;
        }
        byte[] png;
        using (StillPicture picture = StillRender())
        {
            // The clipboard's tool reads it on a worker while the next picture may be encoded.
            png = picture.EncodePng().ToArray();
        }
        isCopyUnderWay = true;
        StartRoutine(CopyToClipboard(png));
    }

    private IEnumerator CopyToClipboard(byte[] png)
    {
        Task<bool> copied = PictureClipboard.Copy(png);
        yield return Wait.For(copied);
        isCopyUnderWay = false;
        if (copied.IsCompletedSuccessfully && copied.Result)
        {
            ToastViewController.Show(GameObject, Texts.Get(PICTURE_COPIED_KEY));
        }
        else
        {
            ShowAlertViewWithMessage(Texts.Get(NO_PICTURE_CLIPBOARD_KEY));
        }
    }

    // ---- save a GIF ----

    /// <summary>Checks the gallery, then records two seconds of the swaying cat into a GIF; taps while it runs are ignored.</summary>
    public void TakeGIF()
    {
        if (Gallery.RequestPermission() != Gallery.PERMISSION_GRANTED)
        {
            RequestGalleryPermission(GALLERY_GIF);
            return;
        }
        if (progressTakeGIF)
        {
            return;
        }
        progressTakeGIF = true;
        ProgressTakeGIF();
    }

    public void ProgressTakeGIF()
    {
        gifOverlay = OverlayViewController.Show(GameObject);
        StartRoutine(RecordGif(gifOverlay));
    }

    // From the rest pose through two seconds of sway back to the rest pose.
    private IEnumerator RecordGif(OverlayViewController overlay)
    {
        bool isHandedOver = false;
        try
        {
            GifRecorder recorder = capture ?? throw new InvalidOperationException("The main screen has no GIF recorder.");
            recorder.drawFrame = DrawGifFrame;
            // The tap's frame shows the overlay; the next makes the recorder ready; the one after starts it.
            yield return Wait.EndOfFrame;
            recorder.Prepare();
            yield return Wait.EndOfFrame;
            SetCatPartsAmin(false);
            recorder.Record();
            yield return Wait.EndOfFrame;
            SetCatPartsAmin(true);
            StartRoutine(FillOverlay(overlay));
            yield return Wait.Seconds(GIF_SECONDS);
            SetCatPartsAmin(false);
            yield return Wait.EndOfFrame;
            recorder.Pause();
            SetCatPartsAmin(true);
            recorder.Generate(bytes => OnGifMade(bytes, overlay), _ => OnGifFailed(overlay));
            isHandedOver = true;
        }
        finally
        {
            if (!isHandedOver)
            {
                // A recording that broke off must not leave the overlay up and the tool blocked.
                SetCatPartsAmin(true);
                FinishGif(overlay);
            }
        }
    }

    private IEnumerator FillOverlay(OverlayViewController overlay)
    {
        float elapsed = 0;
        while (elapsed < GIF_SECONDS)
        {
            yield return null;
            elapsed += Runtime.Clock.DeltaTime;
            overlay.SetProgress(Math.Min(elapsed * (1f / GIF_SECONDS), 1f));
        }
    }

    private void OnGifMade(ReadOnlyMemory<byte> gif, OverlayViewController overlay)
    {
        Action say = SaveToGallery(g => g.SaveFile(gif, Gallery.GIF_EXTENSION, localNow()));
        FinishGif(overlay);
        say();
    }

    private void OnGifFailed(OverlayViewController overlay)
    {
        FinishGif(overlay);
        ShowAlertViewWithMessage(Texts.Get("Texts.PermissionDenied"));
    }

    private void FinishGif(OverlayViewController overlay)
    {
        progressTakeGIF = false;
        if (overlay.IsAttached && !overlay.GameObject.IsDestroyed)
        {
            overlay.Dismiss();
        }
        if (gifOverlay == overlay)
        {
            gifOverlay = null;
        }
    }

    // ---- the gallery's permission ----

    /// <summary>Asks again at the end of the frame: granted goes on with the save, refused explains why.</summary>
    public void RequestGalleryPermission(int type) => StartRoutine(GalleryPermission(type));

    private IEnumerator GalleryPermission(int type)
    {
        yield return Wait.EndOfFrame;
        switch (Gallery.RequestPermission())
        {
            case Gallery.PERMISSION_GRANTED:
                if (type == GALLERY_PICTURE)
                {
                    TakeScreenshotWithGallery();
                }
                else if (type == GALLERY_GIF)
                {
                    TakeGIF();
                }
                break;
            case Gallery.PERMISSION_SHOULD_ASK:
                ShowAlertViewWithMessage(Texts.Get("Texts.PermissionDenied"));
                break;
            default:
                AlertViewController.Show(GameObject, Texts.Get("Texts.PermissionDenied"), new AlertViewOptions
                {
                    cancelButtonTitle = Texts.Get("Texts.GoToAppSetting"),
                    cancelButtonDelegate = OpenAppSetting,
                    okButtonTitle = Texts.Get("Texts.Ok"),
                    okButtonDelegate = () => { },
                });
                break;
        }
    }

    /// <summary>The desktop's settings page for the gallery: the folder around it, in the file manager.</summary>
    public void OpenAppSetting() => OpenFolder(Gallery.NearestExistingFolder());

    /// <summary>Shows a folder in the system's file manager; where none opens it, says where the folder is.</summary>
    public void OpenFolder(string folder) => StartRoutine(OpeningFolder(folder));

    private IEnumerator OpeningFolder(string folder)
    {
        Task<bool> opened = FileOpener.Open(folder);
        yield return Wait.For(opened);
        if (!opened.IsCompletedSuccessfully || !opened.Result)
        {
            ShowWhere("Texts.FolderNotOpened", folder, null, null);
        }
    }

    // ---- shared steps ----

    private void StartFlash()
    {
        if (Flash == null)
        {
            OnFlashEnded();
            return;
        }
        Flash.StartFlash(OnFlashEnded);
    }

    // One flash serves whatever waited for it: a share, a picture save, or both.
    private void OnFlashEnded()
    {
        if (progressTakeScreenshot)
        {
            ProcessTakeScreenshot();
        }
        if (isGalleryPicturePending)
        {
            isGalleryPicturePending = false;
            StartRoutine(SaveGalleryPicture());
        }
    }

    /// <summary>The stage at rest in its full-screen place, at the picture's size.</summary>
    private StillPicture StillRender()
    {
        Camera camera = mainCamera ?? throw new InvalidOperationException("The main screen has no camera.");
        using PicturePose pose = cat?.PoseForPicture(isAtRest: true) ?? default;
        StopRoutine(stillLettingGo);
        stillLettingGo = StartRoutine(LetGoOfStillBuffersLater());
        return StillPicture.Render(camera, pictureSize.X, pictureSize.Y);
    }

    /// <summary>
    /// Seconds after the last still picture (shared, saved or copied) before its kept buffers go:
    /// pictures taken one after the other reuse them.
    /// </summary>
    public float stillKeptSeconds = 20f;

    private Routine? stillLettingGo;

    // Some 8 MB of pixels and the PNG's two streams, kept for the next picture, are made again by
    // it once the player has stopped taking pictures for a while.
    private IEnumerator LetGoOfStillBuffersLater()
    {
        yield return Wait.Seconds(stillKeptSeconds);
        stillLettingGo = null;
        if (StillPicture.LetGoOfKept())
        {
            Engine.Resources.ManagedHeap.GiveBackLetGoBuffers();
        }
    }

    // A GIF frame frames the stage as the still does, with the head still swaying. The pose
    // is needed only while the frame is drawn: the device has the stage's places by then.
    private PendingFrame DrawGifFrame(int width, int height, byte[] into)
    {
        Camera camera = mainCamera ?? throw new InvalidOperationException("The main screen has no camera.");
        using PicturePose pose = cat?.PoseForPicture(isAtRest: false) ?? default;
        return StageCapture.Draw(camera, width, height, into);
    }

    // Answers what to tell the player: where the file is, with the way to its folder; a save
    // that failed says so instead of claiming a picture that is not there.
    private Action SaveToGallery(Func<Gallery, string> save)
    {
        Gallery gallery = Gallery;
        try
        {
            string fileName = save(gallery);
            return () => ShowWhere("Texts.SaveImageInFolder", gallery.Folder, fileName, OpenFolderButtons(gallery.Folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Nothing could be saved in {gallery.Folder}: {e.Message}");
            return () => ShowAlertViewWithMessage(Texts.Get("Texts.PermissionDenied"));
        }
    }

    // The way to the file from its message: "Open Folder" beside OK.
    private AlertViewOptions OpenFolderButtons(string folder) => new()
    {
        cancelButtonTitle = Texts.Get("Texts.OpenFolder"),
        cancelButtonDelegate = () => OpenFolder(folder),
        okButtonTitle = Texts.Get("Texts.Ok"),
        okButtonDelegate = () => { },
    };

    /// <summary>A message that says where a folder or file is, with every name on the lines whole.</summary>
    private void ShowWhere(string key, string folder, string? fileName, AlertViewOptions? options)
    {
        folder = Path.GetFullPath(folder);
        UIText? label = AlertViewController.Show(GameObject, string.Empty, options).messageLabel;
        if (label == null)
        {
            return;
        }
        string template = Texts.Get(key);
        if (Runtime.Services.Get<FontLibrary>() is not { } fonts)
        {
            string place = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar + (fileName == null ? string.Empty : "\n" + fileName);
            label.Text = template.Replace("{0}", place, StringComparison.Ordinal);
            return;
        }
        (label.Text, label.FontSize) = PathMessage.Format(template, folder, fileName, s => fonts.GetFont(s, label.IsBold), label.FontSize, label.LineSpacing, label.RectTransform.Size);
    }
}
