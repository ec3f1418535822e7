using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Loads a named scene when told (bound to a click), or on "Submit" while it is the selected control.</summary>
public class LoadSceneButton : Behaviour
{
    public string SceneName = "";
    public bool IsSelected;

    public void LoadTargetScene()
    {
        if (SceneName.Length > 0) SceneManager.LoadScene(SceneName);
    }

    protected override void Update()
    {
        if (IsSelected && Input.GetButtonDown("Submit")) LoadTargetScene();
    }
}
