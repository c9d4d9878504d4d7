using System.Collections;
using Platform.Input;
using Platform.Ui;

namespace MiravonHome.Games.Labirinth;

/// <summary>
/// The how-to-play of the Labirinth: one pop-up at a time, each step asking the manager for its check every frame —
/// tilt the maze every way, roll the ball to the finish, then the countdown. T (or the skip event) moves a step on.
/// </summary>
public class LabirinthTutorial : Component
{
    public List<GameObject> popUps = new();
    public LabirinthGameManager? gameMgr;
    public GameObject? howToPlay;
    public GameObject? tutorialPanel;
    public bool wait;
    public int popUpIndex;
    public UiEvent? skip;

    protected override void Start()
    {
        skip ??= new UiEvent();
        skip.AddListener(SkipPhase);
    }

    public void SkipPhase()
    {
        Debug.Log("Skipping");
        popUpIndex++;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.T)) skip?.Invoke();
        if (howToPlay == null || !howToPlay.activeInHierarchy) return;
        for (int i = 0; i < popUps.Count; i++) popUps[i].SetActive(i == popUpIndex);
        if (wait || gameMgr == null) return;
        switch (popUpIndex)
        {
            case 0:
                gameMgr.Tutorial(0);
                if (gameMgr.movePhase) popUpIndex = 1;
                break;
            case 1:
                gameMgr.Tutorial(1);
                if (gameMgr.successImg != null && gameMgr.successImg.activeSelf) popUpIndex = 2;
                break;
            case 2:
                gameMgr.Tutorial(2);
                StartRoutine(HidePanel());
                break;
        }
    }

    private IEnumerator HidePanel()
    {
        yield return new WaitForSeconds(2);
        tutorialPanel?.SetActive(false);
    }
}
