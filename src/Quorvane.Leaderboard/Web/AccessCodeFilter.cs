using Quorvane.Leaderboard.Metrics;

namespace Quorvane.Leaderboard.Web;

/// <summary>Which code an endpoint asks for in its "code" route value.</summary>
internal enum AccessCode
{
    Read,
    Write,
}

/// <summary>The one check of the read and write codes: a wrong code is answered 403 before the handler runs, so nothing is written.</summary>
internal static class AccessCodeFilter
{
    private static readonly IResult Forbidden = PlainText.Result(StatusCodes.Status403Forbidden, "Wrong leaderboard code.");

    public static TBuilder RequireCode<TBuilder>(this TBuilder builder, AccessCode code)
        where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilterFactory((factory, next) =>
        {
            var codes = factory.ApplicationServices.GetRequiredService<AccessCodes>();
            var metrics = factory.ApplicationServices.GetRequiredService<LeaderboardMetrics>();
            return invocation =>
            {
                var candidate = invocation.HttpContext.Request.RouteValues["code"] as string;
                if (code == AccessCode.Read ? codes.IsReadCode(candidate) : codes.IsWriteCode(candidate))
                {
                    return next(invocation);
                }

                if (code == AccessCode.Write)
                {
                    metrics.Upload(UploadOutcome.WrongCode);
                }

                return ValueTask.FromResult<object?>(Forbidden);
            };
        });
}
