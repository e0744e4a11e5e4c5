#!/usr/bin/env bash
# Soak: seeded headless races against the computer (the screens pressed through by --autoplay), run in
# parallel. Every seed is raced twice, each time in a fresh data folder; a seed passes when both runs exit
# cleanly, both log files hold the race's end line and no error or exception line, and the two logs are the
# same once the time stamps and the data folder are taken out.
set -euo pipefail

races=100
first=1
laps=5
jobs=$(nproc)
keep=0

usage() {
  cat <<USAGE
usage: tools/soak.sh [--races N] [--first-seed S] [--laps L] [--jobs J] [--keep]
  --races N       seeds S .. S+N-1 are raced (default 100)
  --first-seed S  the first seed (default 1)
  --laps L        laps of each race, 1 to 999 (default 5)
  --jobs J        games running at once (default: the number of processors)
  --keep          keep the work folder with every log, also when all seeds pass
USAGE
}

whole() { [[ $2 =~ ^[0-9]+$ ]] || { echo "soak: $1 needs a whole number, not \"$2\"" >&2; usage >&2; exit 2; }; }

while (($#)); do
  case $1 in
    --races) whole "$1" "${2-}"; races=$2; shift 2 ;;
    --first-seed) whole "$1" "${2-}"; first=$2; shift 2 ;;
    --laps) whole "$1" "${2-}"; laps=$2; shift 2 ;;
    --jobs) whole "$1" "${2-}"; jobs=$2; shift 2 ;;
    --keep) keep=1; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "soak: unknown option $1" >&2; usage >&2; exit 2 ;;
  esac
done
((races >= 1 && laps >= 1 && laps <= 999 && jobs >= 1)) || { usage >&2; exit 2; }

root=$(cd "$(dirname "$0")/.." && pwd)
echo "soak: building the game (Release)"
dotnet build "$root/game/Velquar.csproj" -c Release -nologo -v q -clp:ErrorsOnly
game="$root/game/bin/Release/net10.0/Velquar.dll"
work=$(mktemp -d "${TMPDIR:-/tmp}/velquar-soak-XXXXXX")
# A lap takes well under 1000 frames of the fixed 1/60 s clock; the rest is the screens before the race, the
# countdown and the end screen.
frames=$((laps * 1000 + 3000))

export game work laps frames
race() {
  local run=$1
  local seed=${run%-*}
  dotnet "$game" --headless --scene Race --autoplay --laps "$laps" --seed "$seed" --frames "$frames" \
    --data-dir "$work/$run" >"$work/$run.out" 2>&1 && echo 0 >"$work/$run.rc" || echo $? >"$work/$run.rc"
}
export -f race

echo "soak: $races seeds from $first, $laps laps, twice each, $jobs at a time, in $work"
start=$SECONDS
for ((seed = first; seed < first + races; seed++)); do printf '%s-a\n%s-b\n' "$seed" "$seed"; done |
  xargs -P "$jobs" -I{} bash -c 'race {}'

# Time stamps lead every line; the data folder differs between the two runs of a seed.
normal() { sed -E -e 's/^[0-9:.]+ //' -e "s#$work/$1#DATA#g" "$work/$1/velquar.log"; }

failed=0
for ((seed = first; seed < first + races; seed++)); do
  problems=()
  for round in a b; do
    run=$seed-$round
    rc=$(cat "$work/$run.rc")
    [[ $rc == 0 ]] || problems+=("run $round exited with $rc")
    log="$work/$run/velquar.log"
    if [[ ! -f $log ]]; then problems+=("run $round wrote no log"); continue; fi
    grep -q 'INFO  Race finished: ' "$log" || problems+=("run $round has no end line")
    if grep -qE '^[0-9:.]+ (ERROR|EXCEP)' "$log"; then
      problems+=("run $round logged: $(grep -m1 -E '^[0-9:.]+ (ERROR|EXCEP)' "$log")")
    fi
  done
  if [[ -f $work/$seed-a/velquar.log && -f $work/$seed-b/velquar.log ]] && ! cmp -s <(normal "$seed-a") <(normal "$seed-b"); then
    problems+=("the two logs differ: first difference $(diff <(normal "$seed-a") <(normal "$seed-b") | head -3 | tr '\n' ' ' || true)")
  fi
  if ((${#problems[@]})); then
    failed=$((failed + 1))
    for p in "${problems[@]}"; do echo "soak: seed $seed: $p"; done
  fi
done

echo "soak: $((races - failed)) of $races seeds passed in $((SECONDS - start)) s"
if ((failed == 0 && keep == 0)); then rm -rf "$work"; else echo "soak: logs kept in $work"; fi
((failed == 0))
