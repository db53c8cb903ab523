using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;

namespace Fjordheim.UI;

/// <summary>
/// A banner over every scene while saving fails (a full disk, a folder taken
/// away): the player must know that what he does now may be lost. The store
/// keeps trying with every change; the banner goes when a write works again.
/// It reads the store's state each frame rather than listening, so a save
/// finished on another thread never touches the interface.
/// </summary>
public sealed class SaveTroubleNotice : Component
{
    // Built-in texts, for a broken content file; the shipped ones are in ui/popups.json.
    public static string TITLE => Texts.get(TextKeys.SAVING_TITLE);
    public static string DETAIL => Texts.get(TextKeys.SAVING_DETAIL);
    // Over the game and its popups, under the advert overlay.
    public const int SORTING_ORDER = 31000;

    private SaveStore? _store;
    private SavingNoticeSetupSO _texts = new();
    private SceneObject? _banner;
    private TextLabel? _title;
    private TextLabel? _detail;

    public bool isShowing => _banner is { ActiveSelf: true };

    public string detailText => _detail?.Text ?? "";

    public static SaveTroubleNotice ensure(Runtime runtime, SaveStore store)
    {
        var o = new SceneObject(runtime, "SaveTroubleNotice");
        o.DontDestroyOnLoad();
        var notice = o.AddComponent<SaveTroubleNotice>();
        notice._store = store;
        notice._texts = PopupScreensSO.shipped().savingNotice;
        notice._title!.Text = notice._texts.title;
        return notice;
    }

    protected override void OnCreate()
    {
        var canvasObject = new SceneObject(Runtime, "SaveTroubleCanvas");
        canvasObject.Node.SetParent(Node, keepWorldPose: false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        var card = UIBuilder.Image(canvas.Node, "Banner", new Vector2(0.5f, 1f), new Vector2(1000, 190), new Color(0.62f, 0.08f, 0.08f, 0.94f), new Vector2(0, -230));
        card.Shape = ImageShape.RoundedRectangle;
        card.CornerRadius = 32f;
        // Only a message: the game goes on under it.
        card.RaycastTarget = false;
        var title = _title = UIBuilder.Text(card.Rect.Node, "Title", TITLE, new Vector2(0.5f), new Vector2(960, 80), 54f, Color.White, new Vector2(0, 34));
        title.Bold = true;
        title.RaycastTarget = false;
        _detail = UIBuilder.Text(card.Rect.Node, "Detail", "", new Vector2(0.5f), new Vector2(960, 60), 32f, new Color(1f, 0.9f, 0.85f), new Vector2(0, -44));
        _detail.RaycastTarget = false;
        _banner = card.Object;
        _banner.SetActive(false);
    }

    private string detailFor(string reason)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.get(_texts.detail), reason.TrimEnd('.')); }
        // A designer's text with stray braces must not hide the reason.
        catch (System.FormatException) { return reason; }
    }

    protected override void OnUpdate()
    {
        if (_store is null || _banner is null) return;
        bool failing = _store.savingFails;
        if (failing == _banner.ActiveSelf) return;
        _banner.SetActive(failing);
        if (failing)
        {
            string reason = _store.lastFailure ?? "the disk refused the write";
            _detail!.Text = detailFor(reason);
            Log.Warning($"[SaveTroubleNotice] {Texts.get(_texts.title)}: {reason}");
        }
        else Log.Info("[SaveTroubleNotice] Saving works again; the notice is gone.");
    }
}
