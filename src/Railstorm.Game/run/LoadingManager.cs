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
        _loadCount = 0.5f;
        do
        {
            _loadCount += 0.02f;
            if (_loadCount < 0.8f - 1e-4f) SetFill(_loadCount);
            yield return new WaitForSeconds(0.02f);
        }
        // The count steps in float: a hair below a mark has reached it.
        while (_loadCount < 1f - 1e-4f);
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
