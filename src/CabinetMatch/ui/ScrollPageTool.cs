using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// A sideways paged view: a swipe longer than <see cref="mouseDis"/> moves one page, and the scroll view on the same
/// node eases to the target page whenever no drag is in progress. The shop and leaderboard switches lock the outer pages.
/// </summary>
public sealed class ScrollPageTool : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>The node whose direct children are the pages, left to right.</summary>
    public Node? uUIGrid;
    public float scrollSpeed = 8f;
    /// <summary>Least horizontal pointer travel, in window pixels, that counts as a swipe.</summary>
    public float mouseDis = 50f;
    public int currentPage = 1;
    public Node? m_Parent_Obj;

    private ScrollRect? scrollRect;
    private readonly List<Node> items = new();
    private int pageCount;
    private float[] pageArray = [];
    private float targetPagePosition;
    private bool isDrag;
    private float startMouse_x;
    private float endMouse_x;

    /// <summary>Normalized horizontal position of each page, 0 at the left end and 1 at the right end.</summary>
    public IReadOnlyList<float> PagePositions => pageArray;

    /// <summary>Where the view is easing to.</summary>
    public float TargetPagePosition => targetPagePosition;

    protected override void Awake() => scrollRect = Node.GetComponent<ScrollRect>();

    protected override void Start() => InitPageArray();

    public void InitPageArray()
    {
        items.Clear();
        if (uUIGrid is not null)
        {
            for (var i = 0; i < uUIGrid.ChildCount; i++) items.Add(uUIGrid.GetChild(i));
        }
        pageCount = items.Count;
        pageArray = new float[pageCount];
        // A single page would divide by zero; it simply sits at the left end.
        for (var i = 0; i < pageCount && pageCount > 1; i++) pageArray[i] = 1f / (pageCount - 1) * i;
        currentPage = pageCount > 1 ? 1 : 0;
        targetPagePosition = pageCount > 0 ? pageArray[currentPage] : 0f;
    }

    protected override void Update()
    {
        if (isDrag || scrollRect is null || pageCount == 0) return;
        var p = scrollRect.horizontalNormalizedPosition;
        var step = Math.Clamp(scrollSpeed * Time.deltaTime, 0f, 1f);
        var next = p + (targetPagePosition - p) * step;
        if (next != p) scrollRect.horizontalNormalizedPosition = next;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDrag = true;
        // From the press, not from where the drag threshold was passed: a swipe's length is the finger's whole travel.
        startMouse_x = eventData.pressPosition.X;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isDrag = false;
        endMouse_x = eventData.position.X;
        var d = endMouse_x - startMouse_x;
        if (MathF.Abs(d) <= mouseDis) return;
        // Pages run right to left in a right-to-left layout: a swipe to the right brings the next one.
        if (scrollRect?.content is { isMirrored: true }) d = -d;
        if (d > 0) ToLeft();
        else ToRight();
    }

    public void ToLeft()
    {
        if (currentPage < 1) return;
        if (StaticData.isOpen_Shop == 1 && currentPage < 2) return;
        currentPage -= 1;
        targetPagePosition = pageArray[currentPage];
    }

    public void ToRight()
    {
        if (currentPage >= pageCount - 1) return;
        if (StaticData.isOpen_Rank == 1 && currentPage > 0) return;
        currentPage += 1;
        targetPagePosition = pageArray[currentPage];
    }

    /// <summary>Jumps the target to a page; indexes outside the pages are ignored.</summary>
    public void SetCurrentPageIndex(int index)
    {
        if (index < 0 || index >= pageCount) return;
        currentPage = index;
        targetPagePosition = pageArray[index];
    }

    public int GetCurrentPageIndex() => currentPage;

    public int GetTotalPages() => pageCount;
}
