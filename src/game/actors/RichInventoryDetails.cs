/*
 * Lets the base panel fill its fields first, then writes the item's title and descriptions to its
 * own labels in the current language. An item and an empty selection both go through Write, which
 * passes the three texts through Translate. The quantity is shown untranslated.
 */
using System.Collections;
using System.Globalization;
using Borvi.Engine.Text;
using Borvi.Kit.Items;

namespace BorviGame;

/// <summary>The item details panel with the item's texts translated into the current language.</summary>
public class RichInventoryDetails : InventoryDetails
{
    public TextLabel? titleLabel;
    public TextLabel? shortDescriptionLabel;
    public TextLabel? descriptionLabel;
    public TextLabel? quantityLabel;
    public string defaultTitle = "";
    public string defaultShortDescription = "";
    public string defaultDescription = "";
    public string defaultQuantity = "";

    protected override IEnumerator FillDetailFields(InventoryItem? item)
    {
        // The base routine is stepped by hand to its end, passing on each pause it yields, so the
        // translated texts are written last.
        var kit = base.FillDetailFields(item);
        while (kit.MoveNext()) yield return kit.Current;
        if (item is null)
        {
            // The null makes Write leave the quantity label alone; its default is set just below.
            Write(defaultTitle, defaultShortDescription, defaultDescription, null);
            if (quantityLabel is not null) quantityLabel.text = defaultQuantity;
            yield break;
        }
        Write(item.itemName, item.shortDescription, item.description, item.quantity.ToString(CultureInfo.InvariantCulture));
    }

    private void Write(string title, string shortDescription, string description, string? quantity)
    {
        if (titleLabel is not null) titleLabel.text = Translate(title);
        if (shortDescriptionLabel is not null) shortDescriptionLabel.text = Translate(shortDescription);
        if (descriptionLabel is not null) descriptionLabel.text = Translate(description);
        if (quantity is not null && quantityLabel is not null) quantityLabel.text = quantity;
    }

    /// <summary>The text as a translation term in the current language, with Hebrew laid out right to left.</summary>
    public static string Translate(string text)
    {
        if (text.Length == 0) return text;
        var translated = LocalizationManager.GetTranslation(text);
        // Both tests must hold: a name in Latin letters stays as it is even while the language is
        // Hebrew.
        return LocalizationManager.IsRtlContent && LocalizationManager.DetectRTL(translated) ? LocalizationManager.TryApplyRTL(translated) : translated;
    }
}
