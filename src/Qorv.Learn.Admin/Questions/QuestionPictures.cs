using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// Pictures of questions (a stem picture, the picture options) come through the console's upload page like every other
/// file, under the target "question-picture": decoded and written anew (an SVG drawing rebuilt) by the media intake,
/// and answered with the stored path as JSON, which the editor puts into its form. The question itself is written only
/// when the editor's form is saved and checked.
/// </summary>
public static class QuestionPictures
{
    public const string Target = "question-picture";

    public static async Task<string> TakeAsync(MediaIntake intake, StreamedForm form, CancellationToken ct)
    {
        var svg = string.Equals(Path.GetExtension(form.FileName), ".svg", StringComparison.OrdinalIgnoreCase);
        var taken = svg ? await intake.TakeSvgAsync(form.ReceivedPath!, ct) : await intake.TakePictureAsync(form.ReceivedPath!, ct);
        return taken.Path;
    }

    public static IServiceCollection AddQuestionEditors(this IServiceCollection services) =>
        services.AddSingleton<QuestionEditor>();
}
