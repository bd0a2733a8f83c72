#!/usr/bin/env bash
# Soak: the built-in player plays missions back to back, headless, for MINUTES minutes, walking every
# level with a new seed each round, all on one data folder as a player's progress would be. Reports the
# exit of every mission (0 won, 3 lost, anything else is a failure), exceptions and errors in the logs,
# and the peak memory of the game process.
#
#   tools/soak.sh MINUTES [JOBS]
#
# JOBS missions run at once (default 1), each job on its own data folder. Everything is kept under
# $SOAK_DIR (default a new folder under /tmp): the report, one line per mission in missions.tsv and the
# log of every mission that failed or logged an exception.
set -u

minutes=${1:-}
jobs=${2:-1}
if ! [[ $minutes =~ ^[0-9]+$ ]] || ! [[ $jobs =~ ^[1-9][0-9]*$ ]]; then
    echo "usage: tools/soak.sh MINUTES [JOBS]" >&2
    exit 2
fi

root=$(cd "$(dirname "$0")/.." && pwd)
work=${SOAK_DIR:-$(mktemp -d /tmp/ridgeline-soak.XXXXXX)}
mkdir -p "$work/bin" "$work/logs"
# a cap per mission: ten minutes of game time, and a wall-clock bound on a slow machine
frames=${SOAK_FRAMES:-36000}
wall=${SOAK_TIMEOUT:-900}

echo "soak: building into $work/bin"
if ! dotnet build -c Release "$root/src/Ridgeline" -o "$work/bin" -v quiet -nologo >"$work/build.log" 2>&1; then
    echo "soak: the build failed; see $work/build.log" >&2
    exit 1
fi
game=(dotnet "$work/bin/Ridgeline.dll")
levels=$("${game[@]}" --list-levels | grep -c '^level ')
if [ "$levels" -lt 1 ]; then
    echo "soak: --list-levels lists no level" >&2
    exit 1
fi
timer=/usr/bin/time
[ -x "$timer" ] || timer=""

end=$(( $(date +%s) + minutes * 60 ))
echo -e "job\tround\tlevel\tseed\texit\tseconds\tpeak_kb\texceptions\terrors\tresult" >"$work/missions.tsv"
echo "soak: $levels levels, $jobs at once, until $(date -d @$end +%H:%M:%S); load $(cut -d' ' -f1-3 /proc/loadavg)"

# one job: levels 1..N over and over, the seed moving on every mission
play() {
    local job=$1 data="$work/data-$1" round=0 n=0
    mkdir -p "$data"
    while [ "$(date +%s)" -lt "$end" ]; do
        round=$((round + 1))
        for level in $(seq 1 "$levels"); do
            [ "$(date +%s)" -lt "$end" ] || break
            n=$((n + 1))
            local seed=$(( job * 100000 + n )) out="$work/logs/job$job-$n" start code peak
            start=$(date +%s%N)
            if [ -n "$timer" ]; then
                timeout --kill-after=10 "$wall" "$timer" -f "%M" -o "$out.rss" \
                    "${game[@]}" --headless --autoplay --level "$level" --seed "$seed" --frames "$frames" --data-dir "$data" \
                    >"$out.out" 2>"$out.err"
            else
                timeout --kill-after=10 "$wall" \
                    "${game[@]}" --headless --autoplay --level "$level" --seed "$seed" --frames "$frames" --data-dir "$data" \
                    >"$out.out" 2>"$out.err"
            fi
            code=$?
            local seconds
            seconds=$(( ($(date +%s%N) - start) / 1000000 ))
            peak=$(tail -n 1 "$out.rss" 2>/dev/null | grep -Eo '^[0-9]+$' || echo 0)
            local exceptions errors result
            exceptions=$(grep -c '^\[exception\]' "$data/ridgeline.log" 2>/dev/null)
            errors=$(grep -c '^\[error\]' "$data/ridgeline.log" 2>/dev/null)
            exceptions=$((${exceptions:-0} + $(grep -c 'Unhandled exception' "$out.err")))
            result=$(grep -E '^mission [0-9]+ (won|lost)' "$out.out" | tail -n 1)
            printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\t%s\n' "$job" "$round" "$level" "$seed" "$code" "$(awk -v ms="$seconds" 'BEGIN { printf "%.1f", ms / 1000 }')" "$peak" \
                "$exceptions" "${errors:-0}" "${result:-none}" >>"$work/missions.tsv"
            if { [ "$code" -ne 0 ] && [ "$code" -ne 3 ]; } || [ "$exceptions" -gt 0 ] || [ -z "$result" ]; then
                cp "$data/ridgeline.log" "$out.log" 2>/dev/null
            else
                rm -f "$out.out" "$out.err" "$out.rss"
            fi
        done
    done
    # the progress of a whole soak must still load
    python3 -c "import json,sys; d=json.load(open(sys.argv[1])); v=d['values']; print('job $job prefs: total_coins', v.get('total_coins',{}).get('int'), 'levels_unlocked', v.get('levels_unlocked',{}).get('int'))" \
        "$data/prefs.json" >"$work/prefs-$job.txt" 2>&1 || echo "job $job prefs.json does not load" >"$work/prefs-$job.txt"
}

for j in $(seq 1 "$jobs"); do play "$j" & done
wait

awk -F'\t' -v minutes="$minutes" -v jobs="$jobs" '
NR == 1 { next }
{
    n++; code[$5]++; exc += $8; err += $9; secs += $6
    if ($5 == 0 && $10 == "none") { unfinished++; late[++nlate] = sprintf("level %s seed %s", $3, $4) }
    if ($5 != 0 && $5 != 3) bad[++nbad] = sprintf("level %s seed %s exit %s", $3, $4, $5)
    if ($8 > 0) withexc[++nexc] = sprintf("level %s seed %s: %s exceptions", $3, $4, $8)
    if ($7 > peak) { peak = $7; peakat = sprintf("level %s seed %s", $3, $4) }
    if (n <= 10) first += $7; last[n % 10] = $7
    level[$3]++
}
END {
    printf "soak: %d missions in %d minutes (%d at once), %d levels covered, %.1f s a mission\n", n, minutes, jobs, length(level), n ? secs / n : 0
    printf "exits: won (0) %d, lost (3) %d, other %d; not over within the frame cap %d\n", code[0] - unfinished, code[3], n - code[0] - code[3], unfinished
    for (i = 1; i <= nbad && i <= 10; i++) print "  " bad[i]
    for (i = 1; i <= nlate && i <= 10; i++) print "  unfinished: " late[i]
    printf "exceptions in the logs: %d; error lines: %d\n", exc, err
    for (i = 1; i <= nexc && i <= 10; i++) print "  " withexc[i]
    for (i in last) lastsum += last[i]
    k = n < 10 ? n : 10
    if (k > 0) printf "peak memory of one game process: %.0f MB (%s); the first %d missions %.0f MB on average, the last %d %.0f MB\n", peak / 1024, peakat, k, first / k / 1024, k, lastsum / k / 1024
}' "$work/missions.tsv" | tee "$work/report.txt"
cat "$work"/prefs-*.txt | tee -a "$work/report.txt"
echo "load at the end: $(cut -d' ' -f1-3 /proc/loadavg); everything is in $work" | tee -a "$work/report.txt"
awk -F'\t' 'NR > 1 && (($5 != 0 && $5 != 3) || $8 > 0 || $10 == "none") { bad = 1 } END { exit bad }' "$work/missions.tsv"
