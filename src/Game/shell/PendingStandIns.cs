// Temporary stand-ins for pieces being built on other branches; each goes when its real type lands on main.
using Engine;

namespace Tollipan
{
    public class LevelManager : Component
    {
        public event Action? OnNewLevelLoaded;
        public void HideShapes() { }
        public void ShowShapes() { }
        public void NextLevel() => OnNewLevelLoaded?.Invoke();
        public bool AllConsumed() => true;
    }

    public class CharacterTouchControl : Component
    {
        public bool Touchable;
        public void CanTouch(bool status) => Touchable = status;
    }
}

public class SfxHandler : Component
{
    [ThreadStatic] public static SfxHandler? Instance;
    protected override void OnCreate() => Instance ??= this;
    public void PlayBtnSfx(int no) { }
    public void PlayMoreLivesSfx() { }
    public void PlayCoinCountSfx() { }
    public void PlayGameWinSound() { }
    public void GameLoseSound() { }
    public void PlayMusic(bool nowPlay) { }
    public void SetMusicSourceVolume(float val) { }
}

public class AdsManager : Component
{
    [ThreadStatic] public static AdsManager? Instance;
    protected override void OnCreate() => Instance ??= this;
    public void ReloadAllAds() { }
    public void Banner(bool show) { }
    public void Intersitial() { }
}
