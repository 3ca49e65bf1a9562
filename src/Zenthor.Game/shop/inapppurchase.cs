using System.Globalization;
using Zenthor.Engine;
using Zenthor.Game.Ads;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Shop;

/// <summary>
/// The hero shop: one hero on show at a time, stepped through with next and previous, bought
/// with points or granted, and confirmed as the hero to play. The lists are parallel: entry i of
/// each describes hero i, in the order of the gameplay scene's hero list.
/// </summary>
public sealed class inapppurchase : Component
{
    /// <summary>The shop on screen, for the ad manager's try-again call.</summary>
    public static inapppurchase? instance;

    public const string Selected = "SELECTED";

    /// <summary>Each hero's display object; its name is the hero's name in the saved state.</summary>
    public List<SceneObject> items = new();
    public List<string> Animations = new();
    public List<int> Prices = new();
    public List<float> P_Health = new();
    public List<float> P_Damage = new();
    public List<float> P_Sprint = new();
    public TextLabel? price;
    public TextLabel? TotalCoins;
    public SceneObject? Health;
    public SceneObject? Damage;
    public SceneObject? Sprint;
    public SceneObject? BuyButton;
    public SceneObject? PlayButton;
    public SceneObject? TryAgain;
    public SceneObject? Buy_canvas;

    /// <summary>Shows the name of the hero on show.</summary>
    public TextLabel? heroName;

    /// <summary>The saved-state key of the balance that <see cref="Buy"/> checks and charges.</summary>
    public string PlayerPreference = SavedKeys.Score;

    /// <summary>The scene <see cref="Play"/> loads.</summary>
    public string SceneName = SceneNames.LevelSelection;

    public int currentItem;

    /// <summary>The hero last bought during this visit; what <see cref="Play"/> stores while a locked hero shows.</summary>
    public int BuyItem;

    // The balance label's texts, remade only when the balance changes, so the frame allocates nothing.
    private int _shownBalance = int.MinValue;

    // The ads manager this shop listens to for "no rewarded video ready".
    private AdsManager? _ads;
    private Action? _onRewardedVideoUnavailable;

    protected override void Awake()
    {
        instance = this;
        _onRewardedVideoUnavailable = tryAgainPanel;
        _ads = AdsManager.Instance;
        if (_ads is not null)
        {
            _ads.RewardedVideoUnavailable += _onRewardedVideoUnavailable;
        }
    }

    protected override void OnDestroy()
    {
        if (_ads is not null && _onRewardedVideoUnavailable is not null)
        {
            _ads.RewardedVideoUnavailable -= _onRewardedVideoUnavailable;
        }

        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        if (items.Count == 0)
        {
            return;
        }

        items[0].SetActive(true);
        if (price is not null)
        {
            price.Text = Selected;
        }

        currentItem = 0;
        Runtime.SavedState.SetInt(SavedKeys.Item(items[0].Name), 1);
        BuyButton?.SetActive(false);
        PlayAnimation(0);
        ShowName(0);
    }

    protected override void Update()
    {
        var balance = Runtime.SavedState.GetInt(SavedKeys.Score, 0);
        if (TotalCoins is not null && balance != _shownBalance)
        {
            _shownBalance = balance;
            TotalCoins.Text = balance.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>True when the hero at <paramref name="index"/> is owned.</summary>
    public bool IsOwned(int index) =>
        (uint)index < (uint)items.Count && Runtime.SavedState.GetInt(SavedKeys.Item(items[index].Name), 0) != 0;

    public void NextItem()
    {
        if (currentItem >= items.Count - 1)
        {
            return;
        }

        Show(currentItem + 1);
    }

    public void PreviousItem()
    {
        if (currentItem <= 0)
        {
            return;
        }

        Show(currentItem - 1);
    }

    private void Show(int index)
    {
        var before = currentItem;
        currentItem = index;
        var owned = IsOwned(index);
        items[before].SetActive(false);
        items[index].SetActive(true);
        PlayAnimation(index);
        ShowName(index);
        PlayButton?.SetActive(owned);
        BuyButton?.SetActive(!owned);
        if (price is not null && index < Prices.Count)
        {
            price.Text = Prices[index].ToString(CultureInfo.InvariantCulture);
        }

        SetBars(index);
        if (owned && price is not null)
        {
            price.Text = Selected;
        }
    }

    public void Buy()
    {
        var saved = Runtime.SavedState;
        var cost = Prices[currentItem];
        if (saved.GetInt(PlayerPreference, 0) < cost)
        {
            Buy_canvas?.SetActive(true);
            return;
        }

        saved.SetInt(SavedKeys.Item(items[currentItem].Name), 1);
        saved.AddInt(PlayerPreference, -cost);
        BuyButton?.SetActive(false);
        Bought();
    }

    /// <summary>Grants the hero on show without charging; the buy control stays as it was.</summary>
    public void BuyPaid()
    {
        Runtime.SavedState.SetInt(SavedKeys.Item(items[currentItem].Name), 1);
        Bought();
    }

    private void Bought()
    {
        PlayButton?.SetActive(true);
        BuyItem = currentItem;
        if (price is not null)
        {
            price.Text = Selected;
        }

        SetBars(currentItem);
    }

    public void Play()
    {
        var index = IsOwned(currentItem) ? currentItem : BuyItem;
        Runtime.SavedState.SetInt(SavedKeys.CurrentItemInPlay, index);
        Runtime.Scenes.LoadScene(SceneName);
    }

    /// <summary>Asks for a rewarded video worth 500 points; the ad manager opens the try-again panel when none is ready.</summary>
    public void WatchVideo()
    {
        if (AdsManager.Instance is { } ads)
        {
            ads.ShowRewardedVideoInterstitial();
        }
        else
        {
            // Without an ad manager no video can ever be ready.
            tryAgainPanel();
        }

        Buy_canvas?.SetActive(false);
    }

    public void tryAgainPanel()
    {
        Buy_canvas?.SetActive(false);
        TryAgain?.SetActive(true);
    }

    public void HideTryAgain() => TryAgain?.SetActive(false);

    public void HideBuy() => Buy_canvas?.SetActive(false);

    public void back() => Runtime.Scenes.LoadScene(SceneNames.MainMenu);

    /// <summary>Erases the whole saved state; the screen stays as it is.</summary>
    public void Reset() => Runtime.SavedState.DeleteAll();

    private void PlayAnimation(int index)
    {
        if (index < Animations.Count && items[index].GetComponentInChildren<Animator>() is { } animator)
        {
            animator.Play(Animations[index]);
        }
    }

    private void ShowName(int index)
    {
        if (heroName is not null)
        {
            heroName.Text = items[index].Name;
        }
    }

    private void SetBars(int index)
    {
        SetBar(Health, P_Health, index);
        SetBar(Damage, P_Damage, index);
        SetBar(Sprint, P_Sprint, index);
    }

    private static void SetBar(SceneObject? bar, List<float> fractions, int index)
    {
        if (bar?.GetComponent<Image>() is { } image && index < fractions.Count)
        {
            image.FillAmount = fractions[index];
        }
    }
}
