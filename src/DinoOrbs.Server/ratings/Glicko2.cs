namespace DinoOrbs.Server;

/// <summary>
/// Glickman's Glicko-2 rating update for one rating period. Each rated match is its own period
/// here, so a rating moves as soon as a match is agreed.
/// </summary>
public static class Glicko2
{
    /// <summary>The system constant: how much volatility may change in a period.</summary>
    public const double Tau = 0.5;
    private const double Scale = 173.7178;
    private const double Epsilon = 0.000001;

    /// <summary>The rating after the period's games; each game is an opponent and a score (1 win, 0.5 draw, 0 loss).</summary>
    public static Rating Update(Rating player, IReadOnlyList<(Rating Opponent, double Score)> games, double tau = Tau)
    {
        double mu = (player.Value - 1500) / Scale, phi = player.Deviation / Scale, sigma = player.Volatility;
        if (games.Count == 0)
            return player with { Deviation = Math.Sqrt(phi * phi + sigma * sigma) * Scale };

        double vInverse = 0, sum = 0;
        foreach (var (o, s) in games)
        {
            double muJ = (o.Value - 1500) / Scale, phiJ = o.Deviation / Scale;
            double g = G(phiJ), e = E(mu, muJ, g);
            vInverse += g * g * e * (1 - e);
            sum += g * (s - e);
        }
        double v = 1 / vInverse;
        double delta = v * sum;
        double sigmaNew = NewVolatility(phi, sigma, v, delta, tau);
        double phiStar = Math.Sqrt(phi * phi + sigmaNew * sigmaNew);
        double phiNew = 1 / Math.Sqrt(1 / (phiStar * phiStar) + 1 / v);
        double muNew = mu + phiNew * phiNew * sum;
        return new Rating(muNew * Scale + 1500, phiNew * Scale, sigmaNew);
    }

    /// <summary>Both sides of one match: <paramref name="scoreA"/> is A's score (1, 0.5 or 0).</summary>
    public static (Rating A, Rating B) Match(Rating a, Rating b, double scoreA) =>
        (Update(a, new[] { (b, scoreA) }), Update(b, new[] { (a, 1 - scoreA) }));

    private static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    private static double E(double mu, double muJ, double g) => 1 / (1 + Math.Exp(-g * (mu - muJ)));

    // The Illinois variant of regula falsi on f, as the paper gives it.
    private static double NewVolatility(double phi, double sigma, double v, double delta, double tau)
    {
        double a = Math.Log(sigma * sigma);
        double F(double x)
        {
            double ex = Math.Exp(x), d = phi * phi + v + ex;
            return ex * (delta * delta - phi * phi - v - ex) / (2 * d * d) - (x - a) / (tau * tau);
        }
        double A = a, B;
        if (delta * delta > phi * phi + v) B = Math.Log(delta * delta - phi * phi - v);
        else
        {
            int k = 1;
            while (F(a - k * tau) < 0) k++;
            B = a - k * tau;
        }
        double fA = F(A), fB = F(B);
        for (int i = 0; i < 1000 && Math.Abs(B - A) > Epsilon; i++)
        {
            double C = A + (A - B) * fA / (fB - fA), fC = F(C);
            if (fC * fB <= 0) { A = B; fA = fB; }
            else fA /= 2;
            B = C;
            fB = fC;
        }
        return Math.Exp(A / 2);
    }
}
