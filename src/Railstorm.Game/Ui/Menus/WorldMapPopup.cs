using System.Globalization;
using Plinth.Utils.Extensions;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The world map: one swipeable page per chapter with page dots and the chapter title; pages far from the centred
/// one are culled. After a won level it opens in move-next mode and moves the current page's train on one level.
/// </summary>
public class WorldMapPopup : BasePopup
{
    public const string ChapterTitleFormat = "章节 {0}";
    /// <summary>The campaign round shown beside the title, counted from 1 (the stored tier is counted from 0).</summary>
    public const string TierTitleFormat = "第 {0} 轮";
    private const float DotAlphaCurrent = 1f;
    private const float DotAlphaOther = 0.4f;

    public Text? chapterText;
    /// <summary>Optional: the campaign tier the map shows.</summary>
    public Text? tierText;
    public PagerView? pagerView;
    public ScrollRect? scrollRect;
    public Transform? dotHolder;
    public Template<Image>? dotPrefab;
    public Button? closeButton;
    /// <summary>Optional: a greyed close control counting down while a move-next sequence keeps the map open.</summary>
    public GameObject? closeWait;
    public Text? closeWaitText;
    public int distanceForCulling = 2;

    public ChapterMapUI[] _chapterMapUIs = [];
    public Image[] dotImages = [];

    private int _currentPage;
    private int _topPage;
    private int _bottomPage;
    private int _currentChapter;
    private int _currentLevel;
    private int _tier;
    private bool _isMoveNextLevelOnShow;
    private bool _movedNext;
    private readonly List<GameObject> _built = new();
    private float _closeAt;
    private int _shownSeconds = -1;

    /// <summary>Raised when the close button closes the map after a move-next sequence (the win panel follows it).</summary>
    public UiEvent OnClosedAfterMoveNext { get; } = new();

    public bool MoveNextLevelOnShow => _isMoveNextLevelOnShow;
    /// <summary>The stored tier read by <see cref="Init"/>.</summary>
    public int Tier => _tier;

    public static string TierTitle(int tier) => string.Format(CultureInfo.InvariantCulture, TierTitleFormat, tier + 1);
    public int CurrentPage => _currentPage;
    public int TopPage => _topPage;
    public int BottomPage => _bottomPage;

    /// <summary>True once a move-next sequence has finished and the close button is back.</summary>
    public bool MoveNextDone { get; private set; }

    public void Init()
    {
        _currentChapter = PlayerPrefsManager.Chapter;
        _currentLevel = PlayerPrefsManager.Level;
        _tier = PlayerPrefsManager.Tier;
        _currentPage = _currentChapter;
        if (tierText.IsAlive()) tierText.Value = TierTitle(_tier);
        SetSwipe(true);
        ClearBuilt();

        var pages = new List<ChapterMapUI>();
        if (pagerView.IsAlive())
        {
            foreach (var reference in GameConfigsSO.Instance.chaterMapDataSO.chapterMapUIs)
            {
                if (!reference.TryGet(out var template) || template is null)
                {
                    Log.Warning($"The world map page template '{reference.Name}' is not registered; its page is left out.");
                    continue;
                }
                var page = pagerView.AddPage(template);
                _built.Add(page);
                pages.AddRange(page.GetComponentsInChildren<ChapterMapUI>(true));
            }
        }
        _chapterMapUIs = pages.ToArray();
        dotImages = new Image[_chapterMapUIs.Length];

        int n = _chapterMapUIs.Length;
        _topPage = Math.Clamp(_currentPage + distanceForCulling, 0, n);
        _bottomPage = Math.Clamp(_currentPage - distanceForCulling, 0, n);
        SetChapterText(_currentPage);

        for (int i = 0; i < n; i++)
        {
            if (dotPrefab is not null && dotHolder.IsAlive())
            {
                var dot = EngineObject.Instantiate(dotPrefab, dotHolder);
                _built.Add(dot.GameObject);
                dotImages[i] = dot;
            }
            bool culled = i < _bottomPage || i > _topPage;
            if (i == _currentChapter)
            {
                _chapterMapUIs[i].Init(culled, true, _currentLevel);
                SetDotAlpha(i, DotAlphaCurrent);
            }
            else if (i > _currentChapter)
            {
                _chapterMapUIs[i].Init(culled, false, -2);
                SetDotAlpha(i, DotAlphaOther);
            }
            else
            {
                _chapterMapUIs[i].Init(culled, false, int.MaxValue);
                SetDotAlpha(i, DotAlphaOther);
            }
        }

        if (pagerView.IsAlive())
        {
            // The pager starts on the current chapter, so its first report matches the culling set up above.
            pagerView.OnPanelCentered.RemoveListener(OnScrollPage);
            pagerView.Init();
            pagerView.GoToPage(_currentChapter, false);
            pagerView.OnPanelCentered.AddListener(OnScrollPage);
        }
    }

    // A second Init rebuilds the map rather than adding a second row of pages.
    private void ClearBuilt()
    {
        foreach (var go in _built)
        {
            if (!go.IsAlive()) continue;
            go.SetActive(false);
            Destroy(go);
        }
        _built.Clear();
    }

    public void SetMoveNextLevelOnShow(bool isMoveNextLevel) => _isMoveNextLevelOnShow = isMoveNextLevel;

    public void OnScrollPage(int page, int pageSelected)
    {
        if (page == _currentPage) return;
        int n = _chapterMapUIs.Length;
        int newBottom = Math.Clamp(page - distanceForCulling, 0, n);
        int newTop = Math.Clamp(page + distanceForCulling, 0, n);
        if (page < _currentPage)
        {
            for (int i = newBottom; i < _bottomPage; i++) SetPageCulling(i, false);
            for (int i = newTop; i < _topPage; i++) SetPageCulling(i, true);
        }
        else
        {
            for (int i = _topPage; i < newTop; i++) SetPageCulling(i, false);
            for (int i = _bottomPage; i < newBottom; i++) SetPageCulling(i, true);
        }
        SetDotAlpha(_currentPage, DotAlphaOther);
        _currentPage = page;
        _topPage = newTop;
        _bottomPage = newBottom;
        SetChapterText(page);
        SetDotAlpha(page, DotAlphaCurrent);
    }

    protected override void OnPreShow()
    {
        // At once, not animated: the move-next sequence acts on the centred page when the opening ends.
        if (pagerView.IsAlive()) pagerView.GoToPage(_currentChapter, false);
        closeButton?.GameObject.SetActive(!_isMoveNextLevelOnShow);
        SetCloseWait(_isMoveNextLevelOnShow);
        if (_isMoveNextLevelOnShow)
        {
            float moving = _currentChapter >= 0 && _currentChapter < _chapterMapUIs.Length
                ? _chapterMapUIs[_currentChapter].MoveNextSeconds(Math.Clamp(Time.UnscaledDeltaTime, 0f, MaxFrameSeconds))
                : 0f;
            _closeAt = Time.UnscaledTime + timeShow + moving + CloseDelaySeconds;
            UpdateCloseWait();
        }
    }

    // A long first frame (loading) says nothing about how fast the hops will run.
    private const float MaxFrameSeconds = 1f / 30f;

    /// <summary>The wait between the end of the move-next motion and the close button.</summary>
    public const float CloseDelaySeconds = 2f;

    /// <summary>Whole seconds left until the close button returns, as the waiting control shows them (at least 1).</summary>
    public int CloseSecondsLeft => Math.Max(1, (int)MathF.Ceiling(_closeAt - Time.UnscaledTime));

    protected override void Update()
    {
        if (closeWait.IsAlive() && closeWait.ActiveSelf) UpdateCloseWait();
    }

    private void UpdateCloseWait()
    {
        int seconds = CloseSecondsLeft;
        if (seconds == _shownSeconds || !closeWaitText.IsAlive()) return;
        _shownSeconds = seconds;
        closeWaitText.Value = seconds.ToString(CultureInfo.InvariantCulture);
    }

    private void SetCloseWait(bool waiting)
    {
        closeWait?.SetActive(waiting);
        _shownSeconds = -1;
    }

    protected override void OnAfterShow()
    {
        if (!_isMoveNextLevelOnShow) return;
        SetSwipe(false);
        if (_currentPage < 0 || _currentPage >= _chapterMapUIs.Length)
        {
            EndMoveNext();
            return;
        }
        _chapterMapUIs[_currentPage].MoveNextLevel(() =>
        {
            // Closed before the train arrived: the move is over at once.
            if (GameObject.ActiveInHierarchy) this.CallWithDelayTime(CloseDelaySeconds, EndMoveNext);
            else EndMoveNext();
        });
    }

    private void EndMoveNext()
    {
        SetSwipe(true);
        closeButton?.GameObject.SetActive(true);
        SetCloseWait(false);
        _movedNext = true;
        MoveNextDone = true;
    }

    /// <summary>The close button: closes the map, and after a move-next sequence leads on to what follows it.</summary>
    public void OnClickClose()
    {
        Close();
        if (_isMoveNextLevelOnShow && _movedNext) OnClosedAfterMoveNext.Invoke();
    }

    private void SetSwipe(bool enabled)
    {
        if (scrollRect.IsAlive()) scrollRect.Enabled = enabled;
        if (pagerView.IsAlive()) pagerView.Enabled = enabled;
    }

    private void SetPageCulling(int page, bool culled)
    {
        if (page >= 0 && page < _chapterMapUIs.Length) _chapterMapUIs[page].SetCulling(culled);
    }

    private void SetDotAlpha(int page, float alpha)
    {
        if (page < 0 || page >= dotImages.Length) return;
        var dot = dotImages[page];
        if (dot.IsAlive()) dot.SetAlpha(alpha);
    }

    private void SetChapterText(int page)
    {
        if (chapterText.IsAlive()) chapterText.Value = string.Format(CultureInfo.InvariantCulture, ChapterTitleFormat, page);
    }
}
