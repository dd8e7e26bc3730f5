/*
 * Runs the registration with RegisterSubViewController1 and checks which page each host view id
 * opens. Each row of Entries becomes one test: id -1 resumes from saved answers, and the other ids
 * are entered without any. For a resume the log must also name the furthest step allowed.
 */
using Kiva.Engine;
using Logic.UI.Register.Controller;
using Logic.UI.Register.View;
using static Kiva.Module.Tests.register.flow.RegisterSubViewControllerTests;

namespace Kiva.Module.Tests.register.flow;

public class RegisterSubViewController1Tests
{
    public static TheoryData<int, string?, string, int> Entries => new()
    {
        // the host's view id, the saved answers, the page opened, the furthest step a resume may open (0: no resume)
        { -1, Answers(5, 0, true, 5, true), nameof(RegisterUnionSettingView), 2 },
        { -1, Answers(5, 1, true, 5, false), nameof(RegisterUnionSettingView), 2 },
        { -1, Answers(5, 1, true, 2, true), nameof(RegisterChoosingTagsView), 4 },
        { -1, Answers(5, 1, true, 3, true), nameof(RegisterUnionSettingView), 6 },
        { -1, Answers(6, 1, true, 3, true), nameof(RegisterEndView), 6 },
        { -1, Answers(1, 2, true, 3, true), nameof(RegisterStartView), 6 },
        { -1, Answers(-2, 2, true, 3, true), nameof(RegisterStartView), 6 },
        { 0, null, nameof(RegisterStartView), 0 },
        { 1, null, nameof(RegisterUnionSettingView), 0 },
        { 2, null, nameof(RegisterUnionSettingView), 0 },
        { 3, null, nameof(RegisterChoosingTagsView), 0 },
        { 4, null, nameof(RegisterUnionSettingView), 0 },
        { 5, null, nameof(RegisterEndView), 0 },
        { 6, null, "nothing", 0 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void TheVariantOpensTheSettingsPageForSexBirthdayAndNicknameAndResumesNoFurtherThanItsFirstIncompletePage(int viewId, string? saved, string opened, int maxStep)
    {
        using var r = new RegisterRoad(saved);
        // Has to stand between the two calls around it: the RegisterRoad constructor resets the
        // registration controllers, and Enter opens the first page.
        RegisterSubViewController1.UseInPlaceOfTheSteps();
        r.Enter(viewId);
        // With no page open Current is null and counts as "nothing", the result expected for id 6.
        Assert.Equal(opened, r.Current?.GetType().Name ?? "nothing");
        // A maxStep of 0 marks rows without a resume, so the log is not checked for them.
        if (maxStep > 0) Assert.Contains(r.M.Logs.Messages(LogLevel.Info), m => m.StartsWith("TryLoadHistroySubView: ", StringComparison.Ordinal) && m.EndsWith("maxStep = " + maxStep, StringComparison.Ordinal));
    }
}
