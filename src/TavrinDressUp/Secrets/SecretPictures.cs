using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Secrets;

/// <summary>
/// The names of the secrets' pictures, built from a secret's season and level or from a bundle's
/// picture name, and the one way the secret views put such a picture into an image.
/// </summary>
public static class SecretPictures
{
    public const string GIFT_PREFIX = "Secret/secret_gift_";
    public const string INFO_PREFIX = "Secret/secret_info_";
    public const string PRODUCT_POP_PREFIX = "Product/Pop/";

    /// <summary>The season whose level the secret view shows; the only one there is so far.</summary>
    public const int SECRET_SEASON = 1;

    public static string Gift(Secret secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        return GIFT_PREFIX + Number(secret.season) + "_" + Number(secret.level);
    }

    public static string Info(int userLevel) => INFO_PREFIX + Number(SECRET_SEASON) + "_" + Number(userLevel);

    public static string ProductPop(CatProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        return PRODUCT_POP_PREFIX + product.popImageName;
    }

    /// <summary>
    /// Shows the picture of that name. A picture that is not there leaves the image without one,
    /// and then the image draws nothing rather than a blank block.
    /// </summary>
    public static void Show(Image? image, string path)
    {
        if (image == null)
        {
            return;
        }
        image.Sprite = image.Runtime.Resources.LoadSprite(path);
        image.Enabled = image.Sprite != null;
    }

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
