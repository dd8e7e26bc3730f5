namespace Logic.UI.HomePage;

/// <summary>The page's timed routines and the bullet texts they show.</summary>
public sealed partial class HomePageController
{
    private readonly List<string> _bulletTipsMsg = [];
    private List<int> _bulletTipsYPos = [];

    private void CleanRoutineData()
    {
        _bulletTipsMsg.Clear();
    }
}
