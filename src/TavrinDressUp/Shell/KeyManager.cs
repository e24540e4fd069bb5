using System.Collections;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Layout;

namespace TavrinDressUp.Shell;

/// <summary>
/// The back key (Escape, or the mouse's back button): each press steps back once — the newest
/// closable popup, then the extra menu, then the slot strip — and at the top asks to leave.
/// </summary>
public sealed class KeyManager : Behaviour
{
    public GameObject? mainCanvas;
    public GameObject? mainLayer;
    public GameObject? catSlotLayer;
    public GameObject? popupMore;

    protected override void Update()
    {
        if (Runtime.Input.BackPressed)
        {
            CloseUI();
        }
    }

    public void CloseUI()
    {
        // While a GIF is recorded its progress veil holds off every press; the back key too,
        // rather than queueing a question behind it.
        if (Runtime.FindBehaviours<OverlayViewController>().Count > 0)
        {
            return;
        }
        List<GameObject> popups = Runtime.FindObjectsWithTag(PopupLayouts.CAT_POPUP_TAG);
        if (popups.Count > 0)
        {
            // Closed as a whole: neither of its buttons' actions runs.
            popups[^1].Destroy();
            return;
        }
        if (popupMore != null && popupMore.ActiveSelf)
        {
            popupMore.SetActive(false);
            return;
        }
        if (catSlotLayer == null || !catSlotLayer.ActiveSelf)
        {
            ShowAlertViewExit();
            return;
        }
        mainLayer?.SetActive(true);
        catSlotLayer.SetActive(false);
    }

    public void ShowAlertViewExit()
    {
        if (mainCanvas == null)
        {
            return;
        }
        LocalizationTable texts = Runtime.Services.Require<LocalizationTable>();
        AlertViewController.Show(mainCanvas, texts.Get("Texts.ReallyAppClose"), AlertViewOptions.Confirm(texts, () => StartRoutine(AppExit(this))));
    }

    /// <summary>Saves the settings, waits a second, and closes the window.</summary>
    public static IEnumerator AppExit(Behaviour owner)
    {
        SavePreferences(owner.Runtime);
        yield return Wait.Seconds(1f);
        owner.Runtime.RequestQuit();
    }

    public static void SavePreferences(Runtime runtime)
    {
        try
        {
            runtime.Services.Get<Preferences>()?.Save();
        }
        catch (IOException e)
        {
            Engine.Diagnostics.Log.Info($"The settings could not be saved: {e.Message}");
        }
    }
}
