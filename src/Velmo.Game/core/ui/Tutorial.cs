/*
 * Shows or hides a hint by activating its scene object; without one, both calls do nothing.
 */
using Velmo.Engine;

namespace Velmo.Core.UI;

/// <summary>A named on-screen hint.</summary>
[Serializable]
public class Tutorial
{
    public string m_Id = "";
    public SceneObject? m_TutorialObject;

    public void Show() => m_TutorialObject?.SetActive(true);

    public void Hide() => m_TutorialObject?.SetActive(false);
}
