using System.Collections;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Secrets;

/// <summary>
/// The secret corner of the main screen: a label, a progress bar and the secret button that opens
/// the secret view. Every secret of the season is out, so it reads "CLEAR" and its bar runs down
/// in a few steps when the screen opens.
/// </summary>
public sealed class SecretWidget : Behaviour
{
    public const string CLEAR_TEXT = "CLEAR";

    /// <summary>The step the bar moves by is rounded to this many decimals.</summary>
    public const int STEP_DECIMALS = 3;

    /// <summary>The whole run of the bar takes this long, whatever the number of steps.</summary>
    public const float PROGRESS_SECONDS = 0.5f;

    public GameObject? goEffectFullSecret;
    public int progressSpeed;
    public UIText? textCount;
    public Image? imageProgress;
    public Image? imageSecret;
    public Button? buttonSecret;
    public Sprite? spriteSecretN;
    public Sprite? spriteSecretP;
    public Secret? nextSecret;

    /// <summary>The catalog; the game's when not set.</summary>
    public DBManager? dbManager;

    private DBManager Db => dbManager ?? DBManager.Instance ?? throw new InvalidOperationException("The secret widget has no catalog.");

    protected override void Start()
    {
        nextSecret = Db.GetUserNextSecret(SecretPictures.SECRET_SEASON);
        if (textCount != null)
        {
            textCount.Text = CLEAR_TEXT;
        }
        StopAllRoutines();
        StartRoutine(Progress());
    }

    public void SetSecret()
    {
        if (imageSecret != null)
        {
            imageSecret.Sprite = spriteSecretN;
        }
        buttonSecret?.SetSprites(buttonSecret.NormalSprite, spriteSecretP);
        this.Required(goEffectFullSecret, nameof(goEffectFullSecret)).SetActive(false);
    }

    // The bar moves to its target in equal steps, half a second in all. The step is rounded, so
    // the bar ends near the target rather than on it: a full bar drained in three steps keeps 0.001.
    private IEnumerator Progress()
    {
        if (progressSpeed <= 0)
        {
            SetSecret();
            yield break;
        }
        float interval = PROGRESS_SECONDS / progressSpeed;
        const float target = 0f;
        float fraction = imageProgress?.FillAmount ?? 0f;
        float step = (float)Math.Round((double)(target - fraction) / progressSpeed, STEP_DECIMALS, MidpointRounding.ToEven);
        for (int i = 0; i < progressSpeed; i++)
        {
            fraction = step < 0 ? Math.Max(fraction + step, 0f) : Math.Min(fraction + step, target);
            if (imageProgress != null)
            {
                imageProgress.FillAmount = fraction;
            }
            yield return Wait.Seconds(interval);
        }
        SetSecret();
    }
}
