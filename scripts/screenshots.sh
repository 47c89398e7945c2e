#!/usr/bin/env bash
# Saves a picture of each screen of the game, in Japanese and in English, so the whole game can be
# looked at at once: scripts/screenshots.sh [OUT_DIR] (default artifacts/screenshots).
# Each shot is a fresh game (its own data folder) driven by the bot with a fixed seed, stopped on
# the frame that shows its moment; the frames follow the content and the bot, so a change to a
# stage, the lobby or the bot can move a moment and the frame then needs adjusting. The tutorial
# shots catch their stage's signs whole, the third with the first bursts flying; the game-over
# rank comes while the figure is flung back (the gauge's -12), the game-over text after it, once
# the player stands in the lobby.
set -u
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/artifacts/screenshots}

if ! command -v xvfb-run >/dev/null; then
    echo "screenshots: xvfb-run is missing (Debian: apt-get install xvfb xauth)" >&2
    exit 1
fi
if ! command -v dotnet >/dev/null; then
    echo "screenshots: dotnet is missing (the .NET 10 SDK)" >&2
    exit 1
fi

echo "building the host (Release)..."
if ! dotnet build "$root/host" -c Release -v quiet -nologo >/tmp/catchfire-shots-build.log 2>&1; then
    cat /tmp/catchfire-shots-build.log >&2
    echo "screenshots: the build failed" >&2
    exit 1
fi
program=$root/host/bin/Release/net10.0/Catchfire.Host.dll
mkdir -p "$out" || exit 1

# name | frames | options (after --lang and --platform pc)
shots=(
    "lobby|30|--seed 1"
    "tutorial-1|300|--autoplay --seed 1 --set finishedTutorial=int:0"
    "tutorial-2|300|--autoplay --seed 1 --set finishedTutorial=int:1"
    "tutorial-3|440|--autoplay --seed 1 --set finishedTutorial=int:2"
    "stage-fight|2940|--autoplay --seed 5 --set finishedTutorial=int:3"
    "clear-text|880|--autoplay --seed 1 --set finishedTutorial=int:0"
    "clear-rank|950|--autoplay --seed 1 --set finishedTutorial=int:0"
    "game-over|810|--autoplay --seed 5 --set finishedTutorial=int:3"
    "game-over-rank|720|--autoplay --seed 5 --set finishedTutorial=int:3"
    "shop-readied|164|--autoplay --seed 1 --set finishedTutorial=int:3 --set money=float:2000"
)

written=()
failed=0
for lang in ja en; do
    for shot in "${shots[@]}"; do
        IFS='|' read -r name frames options <<<"$shot"
        file=$out/$name-$lang.png
        data=$(mktemp -d) || exit 1
        # shellcheck disable=SC2086 # the options are words on purpose
        if xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$program" --screenshot "$file" \
            --frames "$frames" --data-dir "$data" --lang "$lang" --platform pc $options \
            >"$data/run.txt" 2>&1 && [ -s "$file" ]; then
            written+=("$file")
        else
            echo "screenshots: $name-$lang failed:" >&2
            cat "$data/run.txt" >&2
            failed=1
        fi
        rm -rf "$data"
    done
done

echo "written:"
printf '  %s\n' "${written[@]}"
exit $failed
