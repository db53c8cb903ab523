/*
 * Fills an item card each time it is shown. OnShowing takes the item from the popup's arguments,
 * looks up its template through EquipmentManager, then writes the widgets from ItemTexts and
 * GameMathManager. Each widget is optional, so a card lacking one still fills the rest.
 */
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;

namespace Fjordheim.Items;

/// <summary>An item's card ("item_info"): its picture, title, level and what it gives. An argument without a template closes it at once.</summary>
public sealed class ItemInfoPopup : Popup
{
    public const string ID = PopupID.ItemInfo;

    public ItemPicture? _picture;
    public TextLabel? _titleText;
    public TextLabel? _levelText;
    public Image? _propertyIcon;
    public TextLabel? _propertyNameText;
    public TextLabel? _propertyValueText;

    public InventoryItem? item { get; private set; }

    public override void OnShowing(object?[]? inData)
    {
        base.OnShowing(inData);
        item = firstArgument<InventoryItem>(inData);
        // item is already set here, so it keeps the argument even when the card closes early. The
        // item! uses below count on templateOf finding no template for null.
        if (EquipmentManager.templateOf(item) is not { } template)
        {
            Hide(true);
            return;
        }
        _picture?.show(item);
        if (_titleText is not null) _titleText.Text = ItemTexts.title(template);
        if (_levelText is not null) _levelText.Text = ItemTexts.level(item!.itemLevel);
        if (_propertyIcon is not null) _propertyIcon.Icon = ItemTexts.propertyIcon(template.property);
        if (_propertyNameText is not null) _propertyNameText.Text = ItemTexts.propertyName(template.property);
        if (_propertyValueText is not null) _propertyValueText.Text = AppUtility.AbbreviateNumber(GameMathManager.getItemProperty(item!).current);
    }
}
