// Temporary stand-ins for pieces being built on other branches; each goes when its real type lands on main.
using Engine;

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
