using System.Collections;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>Shows the loading bar for about half a second, then loads the game scene.</summary>
public class LoadingManager : Behaviour
{
    public string sceneLoad = GameManager.GamePlaySceneName;
    public ProgressBar? progressBar;

    private float _loadCount;

    protected override void Start() => StartCoroutine(LoadScene());

    public void StartLoadScene()
    {
        StopAllCoroutines();
        StartCoroutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        yield return WaitForEndOfFrame.Instance;
        float begun = Time.Now;
        while (true)
        {
            // A step of 0.02 for every 0.02 s, counted by the clock: a wait that short lasts a whole frame or two,
            // which stretched the half second to 0.8 s at 60 frames a second.
            float elapsed = Time.Now - begun;
            int steps = Math.Min(25, 1 + (int)(elapsed / 0.02f + 1e-3f));
            _loadCount = 0.5f + 0.02f * steps;
            if (_loadCount < 0.8f - 1e-4f) SetFill(_loadCount);
            if (elapsed >= 0.5f - 1e-4f) break;
            yield return null;
        }
        yield return new WaitUntil(() => Time.RealtimeSinceStartup >= 0f);
        SceneManager.LoadScene(sceneLoad);
        _loadCount = 0.9f;
        SetFill(0.9f);
    }

    private void SetFill(float value)
    {
        if (progressBar.IsAlive() && progressBar.image.IsAlive()) progressBar.image.FillAmount = value;
    }
}
