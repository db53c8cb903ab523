using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;

namespace Fjordheim.UI.BackPack;

/// <summary>
/// Builds the backpack screen over the game screen: the hero in his own view at
/// the top with his three equipment cells beside him, the grid of backpack cells
/// below, and the button on the game screen that opens it.
/// </summary>
public static class BackPackScreen
{
    /// <summary>Above the game screen, below the popups: an item's information opens over the backpack.</summary>
    public const int SORTING_ORDER = 60;
    public const float EQUIP_CELL_SIZE = 190f;
    /// <summary>Distance of the hero's view from the top of the screen, and its height.</summary>
    public const float HERO_VIEW_TOP = 180f;
    public const float HERO_VIEW_HEIGHT = 720f;

    public static readonly Color BACKDROP = new(0.06f, 0.07f, 0.1f, 1f);
    public static readonly Color HERO_BACKGROUND = Color.FromBytes(54, 66, 84);

    public sealed class Parts
    {
        public BackPackController controller = null!;
        public SceneObject screen = null!;
        public Button closeButton = null!;
        public CameraView heroView = null!;
        public UICharacterArea characterArea = null!;
        public BackPackCamera camera = null!;
    }

    public static Parts build(Runtime runtime, UIGameCanvas gameCanvas, BackPackScreenSO setup)
    {
        var parts = new Parts();
        var canvas = UIBuilder.ScreenCanvas(runtime, "BackPackScreen", SORTING_ORDER);
        var root = UIBuilder.Element(canvas.Node, UIDragHandler.DRAG_LAYER, new Vector2(0.5f), Vector2.Zero);
        root.Stretch();
        // Off until opened; switched on, the controller lays the backpack out.
        root.Object.SetActive(false);
        var controller = root.Object.AddComponent<BackPackController>();
        controller.screen = setup;
        parts.controller = controller;
        parts.screen = root.Object;

        var backdrop = UIBuilder.Image(root.Node, "Backdrop", new Vector2(0.5f), Vector2.Zero, BACKDROP);
        backdrop.Rect.Stretch();
        // The screen covers the village: only the hero's own view of it is drawn.
        backdrop.HidesWorld = true;
        var title = UIBuilder.Text(root.Node, "Title", UI.TextKeys.BACKPACK_TITLE, new Vector2(0.5f, 1f), new Vector2(700, 110), 72f, PopupWindows.GOLD, new Vector2(0, -90));
        title.Bold = true;
        title.OutlineWidth = 4f;
        var close = UIBuilder.Button(root.Node, "CloseButton", "", new Vector2(1f, 1f), new Vector2(120, 120), PopupWindows.RED, new Vector2(-30, -30));
        var cross = UIBuilder.Image(close.Object.Node, "Icon", new Vector2(0.5f), new Vector2(70, 70), Color.White);
        cross.Icon = "close";
        cross.RaycastTarget = false;
        close.OnClick.AddListener(controller.onClick_Close);
        parts.closeButton = close;

        // The hero, seen by his own camera, turned by a finger dragged across him.
        var heroRect = UIBuilder.Element(root.Node, "HeroView", new Vector2(0.5f, 1f), new Vector2(1080, HERO_VIEW_HEIGHT), new Vector2(0, -HERO_VIEW_TOP), pivot: new Vector2(0.5f, 1f));
        var view = heroRect.Object.AddComponent<CameraView>();
        view.Color = HERO_BACKGROUND;
        parts.heroView = view;
        parts.characterArea = heroRect.Object.AddComponent<UICharacterArea>();
        var cameraObject = new SceneObject(runtime, "BackPackCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = setup.cameraFieldOfView;
        camera.Background = HERO_BACKGROUND;
        view.Camera = camera;
        var backPackCamera = cameraObject.AddComponent<BackPackCamera>();
        backPackCamera._positionOffset = setup.positionOffset;
        backPackCamera._initRotation = setup.initRotation;
        controller._backPackCamera = backPackCamera;
        parts.camera = backPackCamera;
        // The camera draws only while the screen is open.
        cameraObject.SetActive(false);
        controller.screenCamera = cameraObject;

        controller._helmetCellObject = equipCell(heroRect.Node, "HelmetCell", EquipItemType.Helmet, new Vector2(140, -150), controller, setup);
        controller._weaponCellObject = equipCell(heroRect.Node, "WeaponCell", EquipItemType.Sword, new Vector2(140, -380), controller, setup);
        controller._shieldCellObject = equipCell(heroRect.Node, "ShieldCell", EquipItemType.Shield, new Vector2(-140, -380), controller, setup, right: true);

        float step = setup.cellSize + setup.cellSpacing;
        int rows = (setup.cellCount + setup.columns - 1) / setup.columns;
        var gridRect = UIBuilder.Element(root.Node, "Grid", new Vector2(0.5f, 1f), new Vector2(1060, rows * step), new Vector2(0, -(HERO_VIEW_TOP + HERO_VIEW_HEIGHT + 30f)), pivot: new Vector2(0.5f, 1f));
        var grid = gridRect.Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(setup.cellSize);
        grid.Spacing = new Vector2(setup.cellSpacing);
        grid.Columns = setup.columns;
        grid.Alignment = GridAlignment.UpperCenter;
        for (int i = 0; i < setup.cellCount; i++)
        {
            var cellImage = UIBuilder.Image(gridRect.Node, "Cell" + i, new Vector2(0.5f), new Vector2(setup.cellSize), setup.emptyColour);
            cellImage.Shape = ImageShape.RoundedRectangle;
            cellImage.CornerRadius = 18f;
            var cell = cellImage.Object.AddComponent<UICellObject>();
            cell._defaultSprite = setup.emptyColour;
            cell._frame = cellImage;
            cell.controller = controller;
            inner(cellImage);
        }
        controller._gridLayout = gridRect.Node;

        var hint = UIBuilder.Text(root.Node, "Hint", UI.TextKeys.BACKPACK_HINT, new Vector2(0.5f, 0f), new Vector2(980, 110), 34f, new Color(0.85f, 0.87f, 0.92f), new Vector2(0, 68));
        hint.Wrap = true;

        controller._itemPicture = () => itemPicture(root.Node, setup.cellSize);
        controller._mergeVFX = cell => pulse(cell.Node);
        gameCanvas._backPackCanvas = root.Object;
        return parts;
    }

    /// <summary>The darker middle of a cell: the frame around it shows the rarity.</summary>
    private static void inner(Image cell)
    {
        var middle = UIBuilder.Image(cell.Object.Node, "Inner", new Vector2(0.5f), Vector2.Zero, new Color(0f, 0f, 0f, 0.28f));
        middle.Shape = ImageShape.RoundedRectangle;
        middle.CornerRadius = 12f;
        middle.RaycastTarget = false;
        middle.Rect.Stretch();
        middle.Rect.OffsetMin = new Vector2(10, 10);
        middle.Rect.OffsetMax = new Vector2(-10, -10);
    }

    private static UIEquipCellObject equipCell(SceneNode parent, string name, EquipItemType type, Vector2 at, BackPackController controller, BackPackScreenSO setup, bool right = false)
    {
        var anchor = new Vector2(right ? 1f : 0f, 1f);
        var rect = UIBuilder.Element(parent, name, anchor, new Vector2(EQUIP_CELL_SIZE), at, pivot: new Vector2(0.5f));
        var frame = rect.Object.AddComponent<Image>();
        frame.Shape = ImageShape.RoundedRectangle;
        frame.CornerRadius = 20f;
        frame.Color = setup.emptyColour;
        inner(frame);
        var ghost = UIBuilder.Image(rect.Node, "Ghost", new Vector2(0.5f), new Vector2(EQUIP_CELL_SIZE * 0.6f), new Color(1f, 1f, 1f, 0.22f));
        ghost.Icon = UICellItemObject.iconOf(type);
        ghost.RaycastTarget = false;
        var cell = rect.Object.AddComponent<UIEquipCellObject>();
        cell._equipItemType = type;
        cell._defaultSprite = setup.emptyColour;
        cell._frame = frame;
        cell._ghost = ghost;
        cell.controller = controller;
        return cell;
    }

    /// <summary>An empty item picture: the items' own look, and what makes it tappable and draggable.</summary>
    public static UICellItemObject itemPicture(SceneNode parent, float size)
    {
        var look = Items.ItemPicture.build(parent, "Item", new Vector2(0.5f), new Vector2(size));
        var rect = look.GetComponent<RectTransform>()!;
        rect.Stretch();
        // Clear, but it catches the finger: the picture is what is pressed and dragged.
        var hit = rect.Object.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        rect.Object.AddComponent<CanvasGroup>();
        var picture = rect.Object.AddComponent<UICellItemObject>();
        picture.picture = look;
        rect.Object.AddComponent<UIDragHandler>();
        return picture;
    }

    private static void pulse(SceneNode cell)
    {
        cell.LocalScale = Vector3.One;
        cell.TweenScale(1.15f, 0.12f).SetLoops(2, LoopType.Yoyo);
    }

}
